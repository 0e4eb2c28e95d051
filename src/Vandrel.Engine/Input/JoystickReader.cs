namespace Vandrel.Engine;

/// <summary>
/// Lets every enabled <see cref="Joystick"/> read the frame's input in the frame systems' early update,
/// right after the input snapshot. As an ordinary frame call the stick would be read by components created
/// before it (the squad, for one) one frame after the input arrived.
/// </summary>
internal sealed class JoystickReader : IFrameSystem
{
    private readonly World _world;

    private JoystickReader(World world) { _world = world; }

    public static JoystickReader Of(World world) => world.GetOrAddService(static w => new JoystickReader(w));

    public void EarlyUpdate()
    {
        var sticks = OverlayRegistry.Of(_world).Joysticks;
        for (int i = 0; i < sticks.Length; i++)
            _world.Invoke(sticks[i], static c => ((Joystick)c).ReadInput(), "reading the input");
    }
}
