using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Switches on the level's win effect when the level is won and its lose effect when it is lost (a missing one is passed over).</summary>
public class LevelEffects : GameStateMachineUser
{
    public Entity? _winEffect;
    public Entity? _loseEffect;

    public override void OnGameWin() => _winEffect.On(true);
    public override void OnGameLose() => _loseEffect.On(true);
}
