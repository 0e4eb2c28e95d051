using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>
/// Blows its pieces apart when enabled: every body on its entity and active descendants gets an explosion
/// push from <see cref="_origin"/> with a force and a radius drawn from their ranges.
/// </summary>
public class ExplosionForceApplier : SmartScript, IGizmoDrawer
{
    public Vector2 _force;
    public Vector2 _radius;
    public float _upwardsModifier;
    public Transform? _origin;
    public bool _showGizmoo = true;
    private readonly List<Rigidbody> _bodies = new();

    protected override void OnEnabled()
    {
        var origin = (_origin ?? Transform).Position;
        _bodies.Clear();
        Entity.GetComponentsInChildren(_bodies);
        for (int i = 0; i < _bodies.Count; i++)
            _bodies[i].AddExplosionForce(KMath.RandomFloat(_force), origin, KMath.RandomFloat(_radius), _upwardsModifier, ForceMode.Impulse);
    }

    public void DrawGizmos()
    {
        if (!_showGizmoo) return;
        KGizmos.SphereWire((_origin ?? Transform).Position, (_radius.X + _radius.Y) * 0.5f, new Color(1f, 0.1f, 0.1f, 0.2f));
    }
}
