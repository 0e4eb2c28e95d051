using Kestrow.Core;

namespace Kestrow;

/// <summary>Removes its entity <see cref="_delay"/> seconds after the level is won or lost.</summary>
public class DestroyOnPostgame : GameStateMachineUser
{
    public float _delay;

    public override void OnGameFinish() => World.Destroy(Entity, _delay);
}
