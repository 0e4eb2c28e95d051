using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>The tap-to-start screen: the first key or pointer press starts the level and removes the screen.</summary>
public class Tutorial : GameStateMachineUser
{
    private static readonly Key[] Keys = BuildKeys();

    protected override void OnUpdate()
    {
        // A tap shorter than a frame is pressed without ever being held; it starts the level too.
        var input = World.Input;
        if (input.PointerHeld || input.PointerPressed || AnyKeyHeld(input)) Confirm();
    }

    /// <summary>Pushes a new running state and destroys this entity.</summary>
    public void Confirm()
    {
        CommonGameplayFacade._stateMachine?.Push(new RunningState());
        World.Destroy(Entity);
    }

    private static bool AnyKeyHeld(InputState input)
    {
        for (int i = 0; i < Keys.Length; i++) if (input.GetKey(Keys[i])) return true;
        return false;
    }

    private static Key[] BuildKeys()
    {
        var keys = new Key[(int)Key.Count - 1];
        for (int i = 0; i < keys.Length; i++) keys[i] = (Key)(i + 1);
        return keys;
    }
}
