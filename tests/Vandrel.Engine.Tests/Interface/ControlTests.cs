/*
 * Checks sliders, buttons, toggles and the event type they raise. The control tests build a
 * control under a UiFixture canvas, send pointer positions and presses through f.Pointer or
 * f.Click, and read the control afterwards. Calls to f.Pointer also move time on, which the fade
 * test relies on. Positions come from the control's own screen rect, so tests need not know where
 * the layout puts it. The UiEvent test needs no fixture.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class ControlTests
{
    // min, max, whole numbers, value set → value, normalised
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    [InlineData(0f, 10f, true, 2.5f, 2f, 0.2f)]
    [InlineData(0f, 10f, false, -5f, 0f, 0f)]
    [InlineData(0f, 10f, false, 15f, 10f, 1f)]
    [InlineData(10f, 10f, false, 3f, 10f, 0f)]
    [InlineData(5f, 15f, false, 10f, 10f, 0.5f)]
    [InlineData(10f, 0f, false, 2.5f, 2.5f, 0.75f)]
    public void Slider_values_are_clamped_rounded_and_normalised(float min, float max, bool whole, float set, float value, float normalised)
    {
        var f = new UiFixture();
        var slider = Ui.CreateSlider("Health", f.Canvas.Transform, new Vector2(200, 20));
        // The range and rounding are set before the value, so that the value is clamped by the
        // row's own limits. Halves round to the even number, so 2.5 becomes 2. Equal ends
        // normalise to 0 instead of dividing by zero, and a reversed range works: (2.5 - 10) / (0
        // - 10) = 0.75.
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(normalised, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Slider_changes_raise_the_event_once_and_move_the_fill_and_handle()
    {
        var f = new UiFixture();
        var slider = Ui.CreateSlider("Health", f.Canvas.Transform, new Vector2(200, 20));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Max = 100;
        slider.Value = 80;
        slider.Value = 80;
        slider.SetValueWithoutNotify(90);
        slider.Max = 50; // below the value: clamps and tells
        slider.NormalizedValue = 0.25f;
        // Three events come from six assignments. Raising Max leaves the value alone, the second
        // 80 changes nothing and 90 is set silently. Max = 50 then clamps 90 to 50, and 0.25 of 50
        // is 12.5.
        Assert.Equal(new[] { 80f, 50f, 12.5f }, seen);
        Assert.Equal(new Vector2(0.25f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), slider.HandleRect!.AnchorMin);

        // With a Filled image the slider's share shows in FillAmount: 40 of 50 is 0.8.
        var image = slider.FillRect.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        slider.Value = 40;
        Assert.Equal(0.8f, image.FillAmount, 4);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        var f = new UiFixture();
        var slider = Ui.CreateSlider("Volume", f.Canvas.Transform, new Vector2(1000, 100));
        slider.Max = 10;
        slider.WholeNumbers = true;
        // The slider is 1000 pixels wide for a range of 10, so 100 pixels make one step: 300 gives
        // 3, and 720 gives 7.2, rounded to 7. Dragging past the end while held stays at 10.
        var rect = slider.Rect!.GetScreenRect();
        float y = rect.Center.Y;
        f.Pointer(new Vector2(rect.X + 300, y), true);
        Assert.Equal(3, slider.Value);
        f.Pointer(new Vector2(rect.X + 720, y), true);
        Assert.Equal(7, slider.Value);
        f.Pointer(new Vector2(rect.X + 5000, y), true);
        Assert.Equal(10, slider.Value);
        // Releases first, so that the next press is a new one and not the rest of this drag. On an
        // active slider that press would give 1.
        f.Pointer(new Vector2(rect.X + 5000, y), false);

        slider.Interactable = false;
        f.Pointer(new Vector2(rect.X + 100, y), true);
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void A_button_clicks_only_while_it_and_the_groups_above_it_are_interactable()
    {
        var f = new UiFixture();
        var panel = Ui.CreateStretched("Panel", f.Canvas.Transform);
        var group = panel.Entity.AddComponent<CanvasGroup>();
        var button = Ui.CreateButton("Buy", panel.Transform, new Vector2(300, 100), "Buy");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = button.Rect!.ScreenPosition;

        f.Click(p);
        Assert.Equal(1, clicks);

        // From here on the click is blocked in three ways, one at a time: by the button's own
        // flag, by the group's Interactable and by the group's BlocksRaycasts. The count therefore
        // stays at 1.
        button.Interactable = false;
        f.Click(p);
        Assert.Equal(SelectableState.Disabled, button.CurrentState);
        button.Interactable = true;

        group.Interactable = false;
        f.Click(p);
        Assert.False(button.IsInteractable());
        // A click made from code obeys the group as well and reports the refusal.
        Assert.False(button.Click());
        group.Interactable = true;

        group.BlocksRaycasts = false;
        f.Click(p);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_tints_follow_hover_press_and_disable()
    {
        var f = new UiFixture();
        var button = Ui.CreateButton("Play", f.Canvas.Transform, new Vector2(300, 100));
        // Without a fade the tint jumps to its target, so exact colours can be compared after a
        // single pointer call.
        button.FadeDuration = 0;
        var graphic = button.Target!;
        var p = button.Rect!.ScreenPosition;
        var away = new Vector2(5, 5);

        f.Pointer(away, false);
        Assert.Equal(button.NormalColor, graphic.Tint);
        f.Pointer(p, false);
        Assert.Equal(button.HighlightedColor, graphic.Tint);
        f.Pointer(p, true);
        Assert.Equal(button.PressedColor, graphic.Tint);
        // Leaving the button with the pointer still down shows the normal colour, not the pressed
        // one.
        f.Pointer(away, true);
        Assert.Equal(button.NormalColor, graphic.Tint);
        f.Pointer(away, false);
        button.Interactable = false;
        f.Pointer(away, false);
        Assert.Equal(button.DisabledColor, graphic.Tint);
        // The authored colour is left alone, so fades and tints do not fight.
        Assert.Equal(Color.White, graphic.Color);
    }

    [Fact]
    public void Button_tints_fade_in_real_time_even_while_paused()
    {
        var f = new UiFixture();
        var button = Ui.CreateButton("Play", f.Canvas.Transform, new Vector2(300, 100));
        button.FadeDuration = 0.2f;
        // Scaled time stands still from here, so the fade can only advance on real time. The first
        // pointer call settles the normal colour, the next one starts the fade, and 20 more are
        // enough to finish its 0.2 s.
        f.World.Time.TimeScale = 0;
        f.Pointer(new Vector2(5, 5), false);
        button.Interactable = false;
        f.Pointer(new Vector2(5, 5), false);
        var partway = button.Target!.Tint;
        Assert.NotEqual(button.NormalColor, partway);
        Assert.NotEqual(button.DisabledColor, partway);
        for (int i = 0; i < 20; i++) f.Pointer(new Vector2(5, 5), false);
        Assert.Equal(button.DisabledColor, button.Target.Tint);
    }

    [Fact]
    public void Remove_all_listeners_keeps_the_persistent_ones_and_changes_during_a_raise_wait()
    {
        var e = new UiEvent();
        var log = new List<string>();
        e.AddPersistentListener(() => log.Add("authored"));
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        Action second = () => log.Add("second");
        e.AddListener(() => { log.Add("first"); e.RemoveListener(second); e.AddListener(() => log.Add("late")); });
        e.AddListener(second);

        // A raise uses the listeners as they stood when it began: "second" still runs although
        // "first" has just removed it, and "late", added during the raise, does not.
        e.Invoke();
        Assert.Equal(new[] { "authored", "first", "second" }, log);

        log.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { "authored" }, log);
        // The count includes persistent listeners, so one is left after the removal.
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var f = new UiFixture();
        var box = Ui.CreateImage("Sound", f.Canvas.Transform, new Vector2(100, 100));
        var check = Ui.CreateImage("Check", box.Transform, new Vector2(80, 80), BuiltInSprites.Star);
        // The checkmark lies over the centre of the box, where the test clicks, so it is taken out
        // of raycasts to let the box receive the hit.
        check.RaycastTarget = false;
        var toggle = box.Entity.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Starts switched on without raising the event, so the first value seen is the false from
        // the first click.
        toggle.SetIsOnWithoutNotify(true);
        f.Click(box.Rect!.ScreenPosition);
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, check.Tint.A);
        f.Click(box.Rect.ScreenPosition);
        Assert.Equal(new[] { false, true }, seen);
        Assert.Equal(1f, check.Tint.A);
    }
}
