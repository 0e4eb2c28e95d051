using Kestrow.Animations;
using Kestrow.Utilities;

namespace Kestrow;

/// <summary>A developer bench for two animations: up restarts the positive one, down the negative one, each killing both first.</summary>
public class TweenCheck : SmartScript
{
    public KAnimation? _positive;
    public KAnimation? _negative;
    private Action? _logTick;

    protected override void OnEnabled()
    {
        if (_positive != null) _positive.Tick += _logTick ??= LogTick;
    }

    protected override void OnDisabled()
    {
        if (_positive != null && _logTick != null) _positive.Tick -= _logTick;
    }

    private void LogTick() => World.Log.Info("...");

    protected override void OnUpdate()
    {
        if (KInput.IsUpPressed)
        {
            KillBoth();
            _positive?.Restart();
        }
        if (KInput.IsDownPressed)
        {
            KillBoth();
            _negative?.Restart();
        }
    }

    private void KillBoth()
    {
        _positive?.Kill();
        _negative?.Kill();
    }
}
