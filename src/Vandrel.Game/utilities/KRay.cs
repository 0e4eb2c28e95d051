using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Raycasts forward from its entity every physics step, or only on frames that are multiples of <see cref="_checkFramesDelay"/>.</summary>
public class KRay : SmartScriptAlloc
{
    public int _layer;
    public float _distance;
    /// <summary>Negative: every physics step; otherwise only on frames divisible by it (0 never checks).</summary>
    public float _checkFramesDelay = -1f;
    private bool _is;
    private RaycastHit? _hit;

    public bool IsHit => _is;
    public RaycastHit? Hit => _hit;

    protected override void OnPhysicsStep()
    {
        if (_checkFramesDelay >= 0 && World.Time.FrameCount % _checkFramesDelay != 0) return;
        _hit = Kestrow.Utilities.KRay.GetForwardHit(Transform, _distance, _layer);
        _is = _hit.HasValue;
    }
}
