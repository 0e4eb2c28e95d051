/*
 * Drives interface components by feeding pointer and key states into a simulated world frame by
 * frame, and checks what they raise, show or change. UiGameFixture supplies the screen, the
 * overlay canvas and the pointer helpers; a press or release takes effect when the world steps.
 * Where a component needs its fields before it starts, it is configured inside a world batch.
 * Tests that need no pointer over a canvas use a bare GameFixture instead. Money and the state
 * machine are reached through the static CommonGameplayFacade, read after a fixture has been
 * created.
 */
using System.Numerics;
using Kestrow.Common;
using Kestrow.Core;
using Kestrow.UI;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.UI;

/// <summary>A 1080×1920 screen (one pixel per canvas unit) with an overlay canvas, and a pointer to drive it.</summary>
internal sealed class UiGameFixture : IDisposable
{
    public readonly GameFixture F;
    public readonly Canvas Canvas;

    public UiGameFixture(bool rethrow = true)
    {
        F = GameFixture.Create(rethrow: rethrow);
        F.World.Screen.SetSize(1080, 1920);
        Canvas = Ui.CreateCanvas(F.World);
    }

    public World World => F.World;

    /// <summary>A 200×200 image at a canvas point (from the bottom left) carrying a <typeparamref name="T"/> set up before its creation.</summary>
    public T Button<T>(Vector2 at, Action<T>? author = null, string name = "Button") where T : KButton, new()
    {
        T b;
        // The batch holds back the start of the new component until it ends, so author can fill
        // fields that are read at start; by the return that start has happened.
        using (World.Batch())
        {
            var image = Ui.CreateImage(name, Canvas.Transform, new Vector2(200, 200), anchoredPosition: at, anchor: Vector2.Zero);
            b = image.Entity.AddComponent<T>();
            author?.Invoke(b);
        }
        return b;
    }

    /// <summary>
    /// Test points count up from the bottom left of the canvas while the input takes screen points,
    /// so pointer positions go through this conversion.
    /// </summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreenPoint(canvasPoint);

    /// <summary>
    /// Plays one frame with the pointer at a canvas point. The order matters: BeginFrame clears the
    /// one-frame flags, SetPointer records the new state, and Step lets the interface react. With
    /// BeginFrame after SetPointer, a fresh press or release would be wiped before it was seen.
    /// </summary>
    public void Pointer(Vector2 canvasPoint, bool down)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(Screen(canvasPoint), down);
        World.Step(1f / 60f);
    }

    /// <summary>Frames with the input left as it is (the one-frame flags cleared).</summary>
    public void Frames(int count)
    {
        // A held pointer stays held here, so this lets time pass in the middle of a press or a
        // hover.
        for (int i = 0; i < count; i++)
        {
            World.Input.BeginFrame();
            World.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Takes three frames: hover, press, release. The first puts the pointer over the button while
    /// up, so enter comes before down; the last leaves it resting there, so no exit is raised until
    /// it is moved away.
    /// </summary>
    public void Click(Vector2 canvasPoint)
    {
        Pointer(canvasPoint, false);
        Pointer(canvasPoint, true);
        Pointer(canvasPoint, false);
    }

    public void Dispose() => F.Dispose();
}

public class KButtonTests
{
    private static readonly Vector2 At = new(300, 300);
    private static readonly Vector2 Away = new(900, 1500);

    /// <summary>
    /// Returns the list at once; the listeners go on appending to it afterwards, so its order is
    /// the order in which the button raised the events.
    /// </summary>
    private static List<string> Record(KButton b)
    {
        var log = new List<string>();
        b.Clicked.AddListener(() => log.Add("click"));
        b.PointerDown.AddListener(() => log.Add("down"));
        b.PointerUp.AddListener(() => log.Add("up"));
        b.MouseEnter.AddListener(() => log.Add("enter"));
        b.MouseExit.AddListener(() => log.Add("exit"));
        return log;
    }

    /// <summary>
    /// The first row traced: the hover frame gives enter, the press down, the release up and then
    /// click, and the move to Away exit. A button that is not interactive raises none of the five,
    /// hover included.
    /// </summary>
    [Theory]
    [InlineData(false, true, "enter down up click exit")]
    [InlineData(true, true, "enter down click up exit")] // a click on the way down, never on release
    [InlineData(false, false, "")]
    [InlineData(true, false, "")]
    public void Pointer_events_become_button_events_while_interactive(bool clickOnDown, bool interactive, string expected)
    {
        using var ui = new UiGameFixture();
        var b = ui.Button<KButton>(At, k => { k._clickIsPointerDown = clickOnDown; k._isInteractive = interactive; });
        var log = Record(b);
        ui.Click(At);
        ui.Pointer(Away, false);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Set_pointer_down_as_click_raises_one_click_per_press()
    {
        using var ui = new UiGameFixture();
        var b = ui.Button<KButton>(At);
        b.SetPointerDownAsClick();
        int clicks = 0;
        b.Clicked.AddListener(() => clicks++);
        ui.Click(At);
        ui.Click(At);
        // Two clicks play two presses and two releases; if a release still counted as well, this
        // would be 4.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Interactivity_dims_every_graphic_below_and_setting_the_same_value_changes_nothing()
    {
        using var ui = new UiGameFixture();
        var b = ui.Button<KButton>(At);
        // The label and the hidden image are added after the button has started, so a list of
        // graphics gathered at start would miss them.
        var label = Ui.CreateText("Label", b.Transform, "Go", 40, new Vector2(100, 40));
        var hidden = Ui.CreateImage("Hidden", b.Transform, new Vector2(10, 10));
        hidden.Entity.SetActive(false);
        var image = b.GetComponent<Image>()!;

        // The 0.5 serves as a mark: assigning true to a button that is already interactive must
        // not write to its graphics, so the mark survives.
        image.Alpha = 0.5f;
        b.IsInteractive = true;
        Assert.Equal(0.5f, image.Alpha);

        b.IsInteractive = false;
        // The dimmed alpha is assigned, not multiplied: 0.5 becomes 0.7, not 0.35.
        Assert.Equal(0.7f, image.Alpha);
        Assert.Equal(0.7f, label.Alpha);
        // Inactive children are dimmed too, so a graphic shown later already has the right alpha.
        Assert.Equal(0.7f, hidden.Alpha);
        label.Alpha = 0.2f;
        b.IsInteractive = false;
        Assert.Equal(0.2f, label.Alpha);

        b.IsInteractive = true;
        // The image goes to full alpha, not back to the 0.5 it had before it was dimmed.
        Assert.Equal(1f, image.Alpha);
        Assert.Equal(1f, label.Alpha);
    }

    /// <summary>
    /// Counts the OnClick calls that the base class makes for clicks of the button on the same
    /// entity.
    /// </summary>
    public class CountingListener : KButtonListener
    {
        public int Clicks;
        public override void OnClick() => Clicks++;
    }

    [Fact]
    public void A_listener_hears_the_clicks_of_its_button_while_enabled()
    {
        using var ui = new UiGameFixture();
        var b = ui.Button<KButton>(At);
        CountingListener listener;
        using (ui.World.Batch()) listener = b.Entity.AddComponent<CountingListener>();
        ui.Click(At);
        listener.Enabled = false;
        ui.Click(At);
        listener.Enabled = true;
        ui.Click(At);
        // The first and third clicks are heard; the second falls while the listener is disabled
        // and is not made up for on enabling.
        Assert.Equal(2, listener.Clicks);
    }

    [Fact]
    public void The_interface_raycast_of_the_framework_sees_the_interface()
    {
        using var ui = new UiGameFixture();
        ui.Button<KButton>(At);
        // The pointer is up in both frames: resting on an interface graphic is enough, without a
        // press.
        ui.Pointer(At, false);
        Assert.True(KInput.IsMouseOverGameObject);
        ui.Pointer(Away, false);
        Assert.False(KInput.IsMouseOverGameObject);
    }
}

public class PurchaseAndSpriteButtonTests
{
    [Fact]
    public void A_purchase_button_is_usable_only_from_its_cost_and_dims_its_labels_with_it()
    {
        using var ui = new UiGameFixture();
        var db = CommonGameplayFacade._db!;
        db.Money.Value = 99.9f;
        // Placed on the canvas rather than below the button, so it dims with the button through
        // otherActivityAssociatedLabels and not as a child.
        var other = Ui.CreateText("Caption", ui.Canvas.Transform, "Buy", 40, new Vector2(100, 40));
        PurchaseButton b = null!;
        b = ui.Button<PurchaseButton>(new Vector2(300, 300), p =>
        {
            p.priceLabel = Ui.CreateText("Price", p.Transform, "", 40, new Vector2(100, 40));
            p.otherActivityAssociatedLabels = new Text?[] { other };
        });
        b.Cost = 100f;
        // Just below the cost of 100. Rounded to whole money it would look sufficient, so the
        // comparison has to use the exact amount.
        db.Money.Value = 99.95f;
        Assert.Equal("100$", b.priceLabel!.Value);
        Assert.False(b.IsInteractive);
        Assert.Equal(0.7f, other.Alpha);
        Assert.Equal(0.7f, b.GetComponent<Image>()!.Alpha);

        // Having exactly the cost is enough.
        db.Money.Value = 100f;
        Assert.True(b.IsInteractive);
        Assert.Equal(1f, other.Alpha);
        Assert.Equal(1f, b.priceLabel.Alpha);

        b.Entity.SetActive(false);
        // While the entity is inactive the change of money does not reach the button, which keeps
        // its old state; activating it again makes it compare anew, 0 against 100.
        db.Money.Value = 0f;
        Assert.True(b.IsInteractive);
        b.Entity.SetActive(true);
        Assert.False(b.IsInteractive);
    }

    [Fact]
    public void A_sprite_button_drops_its_face_onto_its_base_while_pressed()
    {
        using var ui = new UiGameFixture();
        SpriteButton b = ui.Button<SpriteButton>(new Vector2(300, 300), s =>
        {
            // Base and face sit 10 units below and above the centre, so a pressed face travels 20
            // units to land on the base; the text starts level with the face.
            s.background = Ui.CreateRect("Base", s.Transform, new Vector2(200, 200), new Vector2(0, -10));
            s.foreground = Ui.CreateRect("Face", s.Transform, new Vector2(200, 200), new Vector2(0, 10));
            s.text = Ui.CreateText("Text", s.Transform, "Go", 40, new Vector2(100, 40), new Vector2(0, 10));
        });
        ui.Pointer(new Vector2(300, 300), true);
        Assert.Equal(new Vector2(0, -10), b.foreground!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -10), b.text!.Rect!.AnchoredPosition);
        Assert.False(b.background!.Entity.ActiveSelf);
        ui.Pointer(new Vector2(300, 300), false);
        Assert.Equal(new Vector2(0, 10), b.foreground.AnchoredPosition);
        // The test sets text alone; the button has filled textRect by itself.
        Assert.Equal(new Vector2(0, 10), b.textRect!.AnchoredPosition);
        Assert.True(b.background.Entity.ActiveSelf);
    }
}

public class InterfaceAnimationTests
{
    [Fact]
    public void A_size_animation_on_click_shrinks_while_pressed_and_restores_on_release()
    {
        using var ui = new UiGameFixture();
        // SizeUIAnim keeps its defaults here, which react to the press and shrink to 0.9.
        var b = ui.Button<KButton>(new Vector2(300, 300), k => k.Entity.AddComponent<SizeUIAnim>());
        ui.Pointer(new Vector2(300, 300), true);
        // With the frame of the press this makes 16 steps, about 0.27 s. The scale is compared
        // exactly, so the tween must have ended by then.
        ui.Frames(15);
        Assert.Equal(new Vector3(0.9f), b.Transform.LocalScale);
        ui.Pointer(new Vector2(300, 300), false);
        ui.Frames(15);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }

    [Fact]
    public void A_hover_colour_animation_adds_to_the_recorded_alpha_and_goes_back()
    {
        using var ui = new UiGameFixture();
        Image image = null!;
        var b = ui.Button<KButton>(new Vector2(300, 300), k =>
        {
            image = k.GetComponent<Image>()!;
            image.Color = new Color(1f, 0.5f, 0.5f, 0.5f);
            var anim = k.Entity.AddComponent<ColorUIAnim>();
            anim.eventType = UIEvent.Hover;
            anim.isAlphaOnly = true;
            anim.isRelative = true;
            // Added to the recorded alpha because of isRelative: 0.5 + 0.25 gives 0.75, where an
            // absolute target would end at 0.25. The zeros for red, green and blue have no effect,
            // since isAlphaOnly is set.
            anim.to = new Color(0, 0, 0, 0.25f);
            anim.targetGraphics.Add(image);
        });
        ui.Pointer(new Vector2(300, 300), false);
        ui.Frames(15);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.75f), image.Color);
        ui.Pointer(new Vector2(900, 1500), false);
        ui.Frames(15);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), image.Color);
    }

    [Fact]
    public void A_roundness_animation_rounds_all_corners_and_returns_to_the_first_recorded_radius()
    {
        using var ui = new UiGameFixture();
        Image image = null!;
        var b = ui.Button<KButton>(new Vector2(300, 300), k =>
        {
            image = k.GetComponent<Image>()!;
            // The first corner is 4 and the others 8. The way back uses one recorded radius, that
            // of the first corner, so after the release all four are 4 and the 8s are not
            // restored.
            image.CornerRadii = new Vector4(4, 8, 8, 8);
            var anim = k.Entity.AddComponent<RoundnessUIAnim>();
            anim.to = 30f;
            anim.targets.Add(image);
        });
        ui.Pointer(new Vector2(300, 300), true);
        ui.Frames(15);
        Assert.Equal(new Vector4(30f), image.CornerRadii);
        ui.Pointer(new Vector2(300, 300), false);
        ui.Frames(15);
        Assert.Equal(new Vector4(4f), image.CornerRadii);
    }
}

public class DotTests
{
    /// <summary>
    /// Builds dots below one root, each with an on and an off body, and a view on the root that
    /// follows the returned value. The dots exist before the view is added and its source is set
    /// inside the batch, so the view finds both when it starts.
    /// </summary>
    private static (TrackableDotView View, Dot[] Dots, TrackableValue<int> Value) Row(GameFixture f, int dots, int value)
    {
        var source = new TrackableValue<int>(value);
        var root = f.Entity("Row");
        var list = new Dot[dots];
        TrackableDotView view;
        using (f.World.Batch())
        {
            for (int i = 0; i < dots; i++)
            {
                var e = f.Entity("Dot " + i, root);
                list[i] = e.AddComponent<Dot>();
                list[i]._onBody = f.Entity("On", e);
                list[i]._offBody = f.Entity("Off", e);
            }
            view = root.AddComponent<TrackableDotView>();
            view.Source = source;
        }
        return (view, list, source);
    }

    /// <summary>
    /// Reads the row from the on bodies alone, in order of creation.
    /// </summary>
    private static string Shown(Dot[] dots) => string.Concat(dots.Select(d => d._onBody!.ActiveSelf ? '●' : '○'));

    /// <summary>
    /// The last row has a value beyond the dots: 9 for 3 dots fills the three and raises no error.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "○○○○○")]
    [InlineData(5, 3, "●●●○○")]
    [InlineData(3, 9, "●●●")]
    public void A_dot_row_fills_the_first_dots_up_to_its_value(int dots, int value, string expected)
    {
        using var f = GameFixture.Create();
        var (_, list, _) = Row(f, dots, value);
        Assert.Equal(expected, Shown(list));
        Assert.All(list, d => Assert.NotEqual(d._onBody!.ActiveSelf, d._offBody!.ActiveSelf));
    }

    [Fact]
    public void Dots_punch_their_shown_body_on_every_set_but_not_right_after_they_started()
    {
        using var f = GameFixture.Create();
        var (_, list, value) = Row(f, 3, 1);
        f.World.Step(0.05f);
        // Set 0.05 s after the start, the bodies switch without a punch. The next set, at 0.15 s,
        // is punched, so the quiet time ends somewhere in between.
        value.Value = 2;
        Assert.Equal("●●○", Shown(list));
        Assert.False(f.World.Tweens.IsTweening(list[0]._onBody!.Transform));
        f.World.Step(0.1f);
        value.Value = 1;
        Assert.Equal("●○○", Shown(list));
        Assert.True(f.World.Tweens.IsTweening(list[0]._onBody!.Transform)); // unchanged, still punched
        // The third dot was off before and stays off, so the body that is shown, and punched, is
        // its off body.
        Assert.True(f.World.Tweens.IsTweening(list[2]._offBody!.Transform));
    }
}

public class InterfaceHelperTests
{
    [Fact]
    public void The_tutorial_starts_the_level_on_the_first_key_and_goes_away()
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        Tutorial t;
        using (f.World.Batch()) t = f.Add<Tutorial>("Tutorial");
        // A frame without a key shows that the tutorial waits and does not start the level by
        // itself.
        f.World.Step(1f / 60f);
        Assert.False(machine.Was<RunningState>());
        f.World.Input.BeginFrame();
        f.World.Input.SetKey(Key.Space, true);
        f.World.Step(1f / 60f);
        Assert.True(machine.Last is RunningState);
        Assert.True(t.Entity.IsDestroyed);
    }

    [Fact]
    public void The_finger_follows_the_pointer_and_shows_while_pressed()
    {
        using var ui = new UiGameFixture();
        Image hand = null!;
        using (ui.World.Batch())
        {
            hand = Ui.CreateImage("Hand", ui.Canvas.Transform, new Vector2(80, 80), BuiltInSprites.Finger);
            var cursor = hand.Entity.AddComponent<FingerCursor>();
            cursor._hand = hand;
            cursor._followOffset = new Vector3(20, 30, 0);
            cursor._fadeDuration = 0.1f;
            cursor._scaleDuration = 0.1f;
            cursor._scaleTo = 0.8f;
        }
        ui.World.Input.BeginFrame();
        // Given directly in screen points, not through the Pointer helper. The hand has to stand
        // at pointer plus offset, (100, 200) + (20, 30) = (120, 230), and it follows even while
        // its alpha is 0.
        ui.World.Input.SetPointer(new Vector2(100, 200), false);
        ui.World.Step(1f / 60f);
        Assert.Equal(0f, hand.Alpha);
        Assert.True(Vector2.Distance(new Vector2(120, 230), hand.Rect!.ScreenPosition) < 0.01f);

        ui.World.Input.BeginFrame();
        ui.World.Input.SetPointer(new Vector2(300, 400), true);
        ui.World.Step(1f / 60f);
        // Ten steps with that of the press, about 0.17 s, are past the fade and scale durations of
        // 0.1 s.
        ui.Frames(9);
        Assert.Equal(1f, hand.Alpha);
        Assert.Equal(new Vector3(0.8f), hand.Transform.LocalScale);
        ui.World.Input.BeginFrame();
        ui.World.Input.SetPointer(new Vector2(300, 400), false);
        ui.World.Step(1f / 60f);
        ui.Frames(9);
        Assert.Equal(0f, hand.Alpha);
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
    }

    /// <summary>
    /// At a safe height of 960 the bar stays; at 900 it moves by -90, more than the 60 that are
    /// missing, so the offset is not the plain difference in height.
    /// </summary>
    [Theory]
    [InlineData(960, 0f)]
    [InlineData(900, -90f)]
    public void The_safe_zone_offset_moves_down_only_on_screens_with_a_shorter_safe_area(float safeHeight, float expectedY)
    {
        using var f = GameFixture.Create();
        f.World.Screen.SafeArea = (Vector2.Zero, new Vector2(540, safeHeight));
        var e = f.Entity("Top Bar");
        e.AddComponent<SafeZoneOffsetY>();
        f.World.Step(1f / 60f);
        Assert.Equal(expectedY, e.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_canvas_child_moves_under_the_first_canvas()
    {
        using var f = GameFixture.Create();
        var canvas = Ui.CreateCanvas(f.World);
        // Created without a parent, so the parent found after one step was set by CanvasChild.
        var e = f.Entity("Popup");
        e.AddComponent<CanvasChild>();
        f.World.Step(1f / 60f);
        Assert.Same(canvas.Transform, e.Transform.Parent);
    }
}
