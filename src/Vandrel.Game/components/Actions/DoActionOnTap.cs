using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Common;

/// <summary>Invokes <see cref="action"/> once for every touch that began this frame.</summary>
public class DoActionOnTap : SmartScript
{
    public CallList action = new();

    protected override void OnUpdate()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) action.Invoke();
    }
}
