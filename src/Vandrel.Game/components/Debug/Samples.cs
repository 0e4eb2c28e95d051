using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>A demonstration of the framework's calls: a typed push of a win, the not-none check and an awaited wait.</summary>
public class Samples : SmartScript
{
    public bool Waited { get; private set; }

    protected override void OnStart() => _ = Run();

    private async Task Run()
    {
        CommonGameplayFacade._stateMachine?.Push<WinState>();
        GetComponent<Rigidbody>().NotNull(Entity);
        await GameplaySugar.Seconds(1f);
        Waited = true;
    }
}
