using System.Numerics;
using Vandrel.Desktop.Host;
using Vandrel.Engine;

namespace Vandrel.Desktop.Tests;

/// <summary>The mouse button as the window reports it each frame, with the button events seen between frames.</summary>
public class PointerFrameTests
{
    [Theory]
    // was down, is down, presses, releases -> pressed, released, held
    [InlineData(false, false, 1, 1, true, true, false)]  // a tap within the frame
    [InlineData(false, false, 2, 2, true, true, false)]  // a double tap within it: still one click
    [InlineData(false, true, 1, 0, true, false, true)]   // an ordinary press
    [InlineData(true, false, 0, 1, false, true, false)]  // an ordinary release
    [InlineData(true, true, 1, 1, true, true, true)]     // let go and pressed again within the frame
    [InlineData(true, true, 0, 0, false, false, true)]   // held on
    [InlineData(false, false, 0, 0, false, false, false)]
    public void Button_events_within_a_frame_are_not_lost(bool wasDown, bool down, int presses, int releases, bool pressed, bool released, bool held)
    {
        var input = new InputState();
        if (wasDown) input.SetPointer(Vector2.Zero, true);
        input.BeginFrame();
        PointerFrame.Apply(input, new Vector2(5, 5), down, presses, releases);
        Assert.Equal((pressed, released, held), (input.PointerPressed, input.PointerReleased, input.PointerHeld));
    }

    [Fact]
    public void A_tap_reaches_a_button_as_one_click()
    {
        var world = new World(new WorldOptions());
        var canvas = Ui.CreateCanvas(world, "Canvas");
        var button = Ui.CreateButton("Button", canvas.Transform, new Vector2(400, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        world.Step(1f / 60f);
        var centre = button.GetComponent<UiRect>()!.GetScreenRect().Center;

        world.Input.BeginFrame();
        PointerFrame.Apply(world.Input, centre, down: false, presses: 1, releases: 1);
        world.Step(1f / 60f);
        world.Input.BeginFrame();
        PointerFrame.Apply(world.Input, centre, down: false, presses: 0, releases: 0);
        world.Step(1f / 60f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_key_tapped_within_a_frame_is_pressed_and_released_that_frame_only()
    {
        var input = new InputState();
        input.BeginFrame();
        input.TapKey(Key.P);
        Assert.True(input.GetKeyDown(Key.P));
        Assert.True(input.GetKeyUp(Key.P));
        Assert.False(input.GetKey(Key.P));
        input.BeginFrame();
        input.SetKey(Key.P, false);
        Assert.False(input.GetKeyDown(Key.P));
    }
}
