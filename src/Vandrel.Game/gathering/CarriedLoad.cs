using System.Numerics;
using Vandrel.Engine;

/// <summary>The bundle of logs on a worker's back: hidden while it carries nothing, bigger as the load grows.</summary>
public class CarriedLoad : Component
{
    private Gatherer? _gatherer;
    private Vector3 _fullScale;

    protected override void OnCreate() => _fullScale = Transform.LocalScale;

    protected override void OnStart()
    {
        _gatherer = GetComponentInParent<Gatherer>(includeInactive: true);
        if (_gatherer != null) _gatherer.OnGatheredChanged += Show;
        Show(_gatherer?.Gathered ?? 0);
    }

    protected override void OnDestroyed()
    {
        if (_gatherer != null) _gatherer.OnGatheredChanged -= Show;
    }

    private void Show(int gathered)
    {
        int max = Math.Max(1, _gatherer?._maxCarried ?? 1);
        float fill = Math.Clamp((float)gathered / max, 0f, 1f);
        // The model sits on this entity's children, so switching them keeps this component listening.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Entity.SetActive(gathered > 0);
        Transform.LocalScale = _fullScale * (0.35f + 0.65f * fill);
    }
}
