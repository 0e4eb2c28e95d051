using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Common;

/// <summary>Invokes <see cref="action"/> on every frame in which <see cref="keyCode"/> goes down.</summary>
public class DoActionOnKeyDown : SmartScript
{
    public Key keyCode;
    public CallList action = new();

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(keyCode)) action.Invoke();
    }
}
