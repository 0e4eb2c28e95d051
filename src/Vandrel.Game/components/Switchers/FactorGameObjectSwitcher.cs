using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Shows exactly one child: the one at <see cref="factor"/> of the way through the list (0 the first, 1 the last).</summary>
public class FactorGameObjectSwitcher : SmartScript
{
    public float factor;
    public Transform[] _children = Array.Empty<Transform>();

    protected override void OnStart()
    {
        _children = new Transform[Transform.ChildCount];
        for (int i = 0; i < _children.Length; i++) _children[i] = Transform.GetChild(i);
    }

    /// <summary>The child shown for <paramref name="value"/> among <paramref name="count"/>: floor(value × count), clamped to the list.</summary>
    public static int IndexFor(float value, int count)
    {
        if (count <= 0) return -1;
        float scaled = MathF.Floor(value * count);
        if (float.IsNaN(scaled)) return 0;
        return (int)Math.Clamp(scaled, 0f, count - 1);
    }

    protected override void OnUpdate()
    {
        int active = IndexFor(factor, _children.Length);
        for (int i = 0; i < _children.Length; i++)
        {
            var child = _children[i];
            if (child.Entity.IsDestroyed) continue;
            bool on = i == active;
            if (child.Entity.ActiveSelf != on) child.Entity.SetActive(on);
        }
    }
}
