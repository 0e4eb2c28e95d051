using System.Numerics;
using Kestrow.Animations;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A demonstration cube: it jumps to a random spot, sends a reward icon flying, plays its animations and
/// writes a line after a second; a win brings its dust back, switches it off and moves the machine on.
/// </summary>
public class Cube : GameStateMachineUser
{
    public const string LogLine = "dffjfjdk";

    public JumpAnimation? _jump;
    public Entity? _dust;

    protected override void OnStart() => _ = Run();

    private async Task Run()
    {
        _jump?.Play(RandomCube.Point(new Vector3(3f)), null);
        var spawner = CommonGameplayFacade._flyingSpawner;
        spawner?.Spawn(Transform.Position, false, null);
        Gets<KAnimation>().PlayAll();
        await GameplaySugar.Seconds(1f);
        if (IsDestroyed) return;
        World.Log.Info(LogLine);
        var player = CommonGameplayFacade._player;
        if (player.IsAlive() && Vector3.Distance(player!.Transform.Position, Transform.Position) <= 0.01f)
            World.Destroy(Entity);
    }

    public override void OnGameWin()
    {
        _dust.Reactivate();
        this.Off();
        CommonGameplayFacade._stateMachine?.Push(new CustomStateA());
    }
}
