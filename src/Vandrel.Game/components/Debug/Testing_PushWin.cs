using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow;

/// <summary>A test aid: wins the level one second after its first frame.</summary>
public class Testing_PushWin : GameStateMachineUser
{
    protected override void OnStart() => _ = PushLater();

    private async Task PushLater()
    {
        await GameplaySugar.Seconds(1f);
        if (IsDestroyed) return;
        CommonGameplayFacade._stateMachine?.Push(new WinState());
    }
}
