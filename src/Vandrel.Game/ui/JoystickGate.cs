using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Lets the on-screen joystick work only while the level runs with time going: a window (level-up
/// offers, pause, win, lose, a menu) lets go of it, so its knob is never drawn over the window and a
/// drag that was on when the window opened does not steer after it closes.
/// </summary>
public class JoystickGate : Component
{
    public Joystick? joystick;

    protected override void OnUpdate()
    {
        if (joystick == null || joystick.IsDestroyed) return;
        bool free = CommonGameplayFacade._stateMachine?.Last is RunningState && World.Time.TimeScale > 0f;
        if (joystick.Enabled != free) joystick.Enabled = free;
    }
}
