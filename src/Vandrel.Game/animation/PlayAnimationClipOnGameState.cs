using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Plays a random clip of an authored list on the entity's animation player when the scene starts and on
/// game-state changes, each after <see cref="_delay"/> seconds of game time, cross-fading over <see cref="_blend"/>.
/// </summary>
public class PlayAnimationClipOnGameState : GameStateMachineUser
{
    public float _delay;
    /// <summary>Seconds a fade from nothing to full weight takes.</summary>
    public float _blend = 0.3f;
    public AnimationClip[] _onStart = Array.Empty<AnimationClip>();
    public AnimationClip[] _onRunning = Array.Empty<AnimationClip>();
    public AnimationClip[] _onWin = Array.Empty<AnimationClip>();
    public AnimationClip[] _onLose = Array.Empty<AnimationClip>();
    public AnimationClip[] _onGameFinish = Array.Empty<AnimationClip>();
    public Animator? _animationPlayer;

    protected override void OnCreate() => _animationPlayer = Get<Animator>();

    protected override void OnStart() => PlayAnimation(_onStart);

    public override void OnGameRun() => PlayAnimation(_onRunning);
    public override void OnGameWin() => PlayAnimation(_onWin);
    public override void OnGameLose() => PlayAnimation(_onLose);
    public override void OnGameFinish() => PlayAnimation(_onGameFinish);

    /// <summary>Starts (and does not wait for) the delayed play of a random clip of <paramref name="clips"/>; failures go to the error log.</summary>
    public void PlayAnimation(AnimationClip[]? clips)
    {
        if (clips == null || clips.Length == 0) return;
        _ = PlayDelayed(clips);
    }

    private async Task PlayDelayed(AnimationClip[] clips)
    {
        var world = World;
        try
        {
            await GameplaySugar.Seconds(_delay);
            // The scene may have ended during the wait.
            if (IsDestroyed) return;
            var clip = clips.GetRandomElement();
            if (!_animationPlayer.IsAlive())
                throw new InvalidOperationException($"There is no animation player (Animator) on '{Entity.Name}' to play clip '{clip.Name}'.");
            _animationPlayer!.CrossFade(clip, _blend);
        }
        catch (Exception ex)
        {
            world.Log.Error($"{nameof(PlayAnimationClipOnGameState)} on '{Entity.Name}' failed to play a clip: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
