using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow.Animations;

/// <summary>Plays authored lists of animations when the game runs, is won, is lost, or finishes (after a win or a loss).</summary>
public class PlayKAnimationOnGameState : GameStateMachineUser
{
    public KAnimation?[] _onRunning = Array.Empty<KAnimation?>();
    public KAnimation?[] _onWin = Array.Empty<KAnimation?>();
    public KAnimation?[] _onLose = Array.Empty<KAnimation?>();
    public KAnimation?[] _onGameFinish = Array.Empty<KAnimation?>();

    public override void OnGameRun() => _onRunning.PlayAll();
    public override void OnGameWin() => _onWin.PlayAll();
    public override void OnGameLose() => _onLose.PlayAll();
    public override void OnGameFinish() => _onGameFinish.PlayAll();
}
