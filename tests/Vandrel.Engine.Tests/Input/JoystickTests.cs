/*
 * Checks an on-screen joystick that is fed by the pointer and the keyboard. The test framework
 * makes a new instance for each test, so the constructor gives each one its own world and stick.
 * Frame plays one frame of input and steps the world, and the stick is read after it returns.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Input;

public class JoystickTests
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Joystick _stick;

    public JoystickTests()
    {
        _world.Screen.SetSize(540, 960);
        _stick = _world.CreateEntity("stick").AddComponent<Joystick>();
    }

    /// <summary>
    /// A null pointer means released: the last position is kept and only the press is dropped. Keys
    /// not passed in are written as up, so nothing stays held from the frame before.
    /// </summary>
    private void Frame(Vector2? pointer, params Key[] keys)
    {
        _world.Input.BeginFrame();
        foreach (Key k in Enum.GetValues<Key>()) if (k is not Key.None and not Key.Count) _world.Input.SetKey(k, keys.Contains(k));
        _world.Input.SetPointer(pointer ?? _world.Input.PointerPosition, pointer.HasValue);
        _world.Step(1f / 60f);
    }

    [Fact]
    public void A_press_places_the_base_and_dragging_deflects_up_to_the_radius()
    {
        Frame(new Vector2(200, 600));
        Assert.True(_stick.IsHeld);
        Assert.Equal(new Vector2(200, 600), _stick.BasePosition);
        Frame(new Vector2(235, 600)); // half the radius to the right
        Assert.Equal(0.5f, _stick.Horizontal, 3);
        Assert.Equal(0f, _stick.Vertical, 3);
        // The radius is 70 pixels, so a drag of 300 is cut to 70 and the knob stops at 600 - 70 =
        // 530. Screen y grows downwards, but Vertical is positive upwards.
        Frame(new Vector2(200, 300)); // far up: clamped to full deflection
        Assert.Equal(1f, _stick.Vertical, 3);
        Assert.Equal(new Vector2(200, 530), _stick.KnobPosition);
        Frame(null);
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void Presses_over_the_interface_do_not_start_the_stick()
    {
        _stick.BlockedAt = p => p.Y < 100;
        Frame(new Vector2(100, 50));
        // Still held and moved, but within the blocked strip, so the stick must not start late.
        Frame(new Vector2(150, 50));
        Assert.False(_stick.IsHeld);
        Assert.Equal(0f, _stick.Horizontal);
    }

    /// <summary>
    /// Two directions are scaled to length 1, giving 0.7071 on each axis. Two keys for the same
    /// direction do not add up, and opposite keys cancel.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.S, Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_feed_the_same_values(Key[] keys, float h, float v)
    {
        Frame(null, keys);
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
    }
}
