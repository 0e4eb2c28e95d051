/*
 * Subscribes to the scene's GameProgress once at start, hands each level-up's effect kind to
 * FXPlayback, which logs failures instead of throwing, and unsubscribes on destruction.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;

/// <summary>Plays an effect kind over the interface on every in-level level-up of a level still being played.</summary>
public class PlayFXOnLevelUp : SmartScript
{
    public FXRenderTextureType? _type;
    private GameProgress? _progress;
    private Action<int>? _onLevelUp;

    protected override void OnStart()
    {
        _progress = CommonGameplayFacade._gameProgress;
        if (_progress == null)
        {
            World.Log.Warning($"PlayFXOnLevelUp on '{Entity.Name}': the scene has no GameProgress, so no level-up will play '{_type}'.");
            return;
        }
        _progress.OnLevelUp += _onLevelUp ??= OnLevelUp;
    }

    private void OnLevelUp(int level)
    {
        _ = level;
        // Without a state machine the comparison is null == true, which is false, so the effect
        // still plays.
        if (CommonGameplayFacade.StateMachineIfPresent?.IsGameFinished == true) return;
        FXPlayback.Play(this, _type);
    }

    protected override void OnDestroyed()
    {
        // Both are null if OnStart never ran or found no progress, leaving nothing to detach.
        if (_progress != null && _onLevelUp != null) _progress.OnLevelUp -= _onLevelUp;
        _progress = null;
    }
}
