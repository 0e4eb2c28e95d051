using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>One dot of a row that shows a number: a filled and an empty body, the one shown punching on every set.</summary>
public class Dot : SmartScript
{
    /// <summary>Seconds after its start during which sets change the bodies without a punch.</summary>
    public const float PunchGrace = 0.1f;

    public Entity? _onBody;
    public Entity? _offBody;
    private float _timeSinceStart;
    private bool _started;

    protected override void OnStart()
    {
        _timeSinceStart = World.Time.Time;
        _started = true;
    }

    /// <summary>Shows the filled or the empty body and punches it (also when the value did not change), unless the dot has just started.</summary>
    public bool IsFilled
    {
        set
        {
            if (_onBody.IsAlive()) _onBody!.SetActive(value);
            if (_offBody.IsAlive()) _offBody!.SetActive(!value);
            // Before its first frame the dot counts as just started.
            if (!_started || World.Time.Time - _timeSinceStart < PunchGrace) return;
            var shown = value ? _onBody : _offBody;
            if (shown.IsAlive()) TweenSugar.PunchUI(shown!.Transform);
        }
    }
}
