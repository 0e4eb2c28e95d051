using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow.Cameras;

/// <summary>Shakes its virtual camera with <see cref="_winShake"/> when the level is won and with <see cref="_loseShake"/> when it is lost.</summary>
/// <remarks>Each enabling subscribes once more and nothing unsubscribes: the machine ends with the scene.</remarks>
public class GameplayCameraShaker : CameraShaker
{
    public ShakeProfile? _winShake;
    public ShakeProfile? _loseShake;
    public GameStateMachine? _gsm;

    protected override void OnEnabled()
    {
        _gsm = LazySugar.FindLazy<GameStateMachine>();
        if (_gsm == null) return;
        _gsm.On<WinState>(() => Shake(_winShake));
        _gsm.On<LoseState>(() => Shake(_loseShake));
    }
}
