using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>The finish line: the player's first touch wins the level and switches <see cref="_activateOnWin"/> on.</summary>
public class Finish : OnceObjectInteractor<Player>
{
    public Entity? _activateOnWin;

    protected override void OnInteract(Player other)
    {
        var machine = CommonGameplayFacade._stateMachine;
        if (machine == null) World.Log.Error($"Finish '{Entity.Name}' was reached, but there is no GameStateMachine to push the win on.");
        else machine.Push(new WinState());
        _activateOnWin.On();
    }
}
