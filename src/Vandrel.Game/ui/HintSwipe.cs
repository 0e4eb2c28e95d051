using System.Numerics;
using Vandrel.Engine;

/// <summary>Moves its interface element from side to side in real time: the hand of the "drag to move" hint.</summary>
public class HintSwipe : Component
{
    public float amplitude = 160f;
    public float period = 1.6f;

    private Vector2 _home;
    private UiRect? _rect;

    protected override void OnStart()
    {
        _rect = GetComponent<UiRect>();
        if (_rect != null) _home = _rect.AnchoredPosition;
    }

    protected override void OnUpdate()
    {
        if (_rect == null) return;
        float t = World.Time.UnscaledTime * MathF.Tau / period;
        _rect.AnchoredPosition = _home + new Vector2(MathF.Sin(t) * amplitude, 0f);
    }
}
