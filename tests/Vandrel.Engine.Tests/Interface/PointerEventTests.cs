using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class PointerEventTests
{
    public enum Variation
    {
        Plain,
        FrontGroupAlphaZero,
        FrontGroupNotBlocking,
        FrontNotRaycastTarget,
        FrontInactive,
        FrontImageDisabled,
        FrontGroupNotInteractable,
        ParentNotBlockingButFrontIgnoresParents,
        ParentNotBlocking,
        FrontMovedFirst,
        BackCanvasSortedHigher,
        FrontCanvasDisabled,
    }

    [Theory]
    [InlineData(Variation.Plain, "Front", "Front")]
    [InlineData(Variation.FrontGroupAlphaZero, "Front", "Front")]
    [InlineData(Variation.FrontGroupNotBlocking, "Back", "Back")]
    [InlineData(Variation.FrontNotRaycastTarget, "Back", "Back")]
    [InlineData(Variation.FrontInactive, "Back", "Back")]
    [InlineData(Variation.FrontImageDisabled, "Back", "Back")]
    [InlineData(Variation.FrontGroupNotInteractable, "Front", null)]
    [InlineData(Variation.ParentNotBlockingButFrontIgnoresParents, "Front", "Front")]
    [InlineData(Variation.ParentNotBlocking, "Back", "Back")]
    [InlineData(Variation.FrontMovedFirst, "Back", "Back")]
    [InlineData(Variation.BackCanvasSortedHigher, "Back", "Back")]
    [InlineData(Variation.FrontCanvasDisabled, "Back", "Back")]
    public void The_top_most_target_that_canvas_groups_allow_gets_the_pointer(Variation v, string expectedHit, string? expectedClick)
    {
        var f = new UiFixture();
        var at = new Vector2(500, 500);
        var backCanvas = f.Canvas;
        var frontCanvas = v is Variation.BackCanvasSortedHigher or Variation.FrontCanvasDisabled ? Ui.CreateCanvas(f.World, "Front Canvas") : f.Canvas;
        var back = f.Box("Back", backCanvas.Transform, at);
        var holder = Ui.CreateStretched("Holder", frontCanvas.Transform);
        var front = f.Box("Front", holder.Transform, at);

        switch (v)
        {
            case Variation.FrontGroupAlphaZero: front.Entity.AddComponent<CanvasGroup>().Alpha = 0; break;
            case Variation.FrontGroupNotBlocking: front.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Variation.FrontNotRaycastTarget: front.RaycastTarget = false; break;
            case Variation.FrontInactive: front.Entity.SetActive(false); break;
            case Variation.FrontImageDisabled: front.Enabled = false; break;
            case Variation.FrontGroupNotInteractable: front.Entity.AddComponent<CanvasGroup>().Interactable = false; break;
            case Variation.ParentNotBlockingButFrontIgnoresParents:
                holder.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                front.Entity.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case Variation.ParentNotBlocking: holder.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Variation.FrontMovedFirst: holder.Transform.SetAsFirstSibling(); break;
            case Variation.BackCanvasSortedHigher: backCanvas.SortOrder = 5; break;
            case Variation.FrontCanvasDisabled: frontCanvas.Enabled = false; break;
        }

        var screen = f.Screen(at);
        f.Click(screen);
        Assert.Equal(expectedHit, f.Ui_.RaycastTop(screen)?.Name);
        var clicks = f.Events.Where(e => e.EndsWith(":click")).ToList();
        Assert.Equal(expectedClick == null ? Array.Empty<string>() : new[] { expectedClick + ":click" }, clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_target()
    {
        var f = new UiFixture();
        var a = f.Box("A", null, new Vector2(200, 200));
        f.Box("B", null, new Vector2(700, 200));
        var pa = f.Screen(new Vector2(200, 200));
        var pb = f.Screen(new Vector2(700, 200));
        var nowhere = f.Screen(new Vector2(500, 1500));

        // Pressed on A, released on B: A gets down and up, nobody clicks.
        f.Pointer(pa, true);
        f.Pointer(pb, true);
        f.Pointer(pb, false);
        Assert.DoesNotContain(f.Events, e => e.EndsWith(":click"));
        Assert.Contains("A:down", f.Events);
        Assert.Contains("A:up", f.Events);
        Assert.DoesNotContain("B:up", f.Events);

        // Pressed on A, dragged away and back, released on A: a click.
        f.Events.Clear();
        f.Pointer(pa, true);
        f.Pointer(nowhere, true);
        f.Pointer(pa, false);
        Assert.Single(f.Events, "A:click");

        // Pressed on nothing, released on A: no click, no up.
        f.Events.Clear();
        f.Pointer(nowhere, true);
        f.Pointer(pa, true);
        f.Pointer(pa, false);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("A:click") || e.StartsWith("A:up") || e.StartsWith("A:down"));

        // Pressed and released within one frame still clicks once.
        f.Events.Clear();
        f.World.Input.BeginFrame();
        f.World.Input.SetPointer(pa, true);
        f.World.Input.SetPointer(pa, false);
        f.World.Step(1f / 60f);
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, f.Events.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
        Assert.Same(a, f.Ui_.RaycastTop(pa));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_nested_elements()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(540, 960), new Vector2(600, 600));
        var button = f.Box("Button", panel.Transform, new Vector2(300, 300), new Vector2(100, 100));
        f.Box("Other", null, new Vector2(100, 100), new Vector2(100, 100));

        var outside = f.Screen(new Vector2(540, 1800));
        var onPanel = f.Screen(new Vector2(400, 800));
        var onButton = f.Screen(new Vector2(540, 960)); // the button sits at the panel's centre
        var onOther = f.Screen(new Vector2(100, 100));

        f.Pointer(outside, false);
        f.Pointer(onPanel, false);
        f.Pointer(onButton, false);
        f.Pointer(onButton, false);
        f.Pointer(onPanel, false);
        f.Pointer(onButton, false);
        f.Pointer(onOther, false);
        f.Pointer(outside, false);
        Assert.Equal(new[]
        {
            "Panel:enter",
            "Button:enter",
            "Button:exit",
            "Button:enter",
            "Button:exit", "Panel:exit", "Other:enter",
            "Other:exit",
        }, f.Events);
    }

    [Fact]
    public void Nothing_below_a_non_interactable_group_is_entered_and_leaving_it_exits()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(540, 960), new Vector2(600, 600));
        var group = panel.Entity.AddComponent<CanvasGroup>();
        var onPanel = f.Screen(new Vector2(540, 960));
        f.Pointer(onPanel, false);
        group.Interactable = false;
        f.Pointer(onPanel, false);
        f.Pointer(onPanel, true);
        f.Pointer(onPanel, false);
        group.Interactable = true;
        f.Pointer(onPanel, false);
        Assert.Equal(new[] { "Panel:enter", "Panel:exit", "Panel:enter" }, f.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var f = new UiFixture();
        var button = Ui.CreateButton("Button", f.Canvas.Transform, new Vector2(300, 120), "Go");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = button.GetComponentInChildren<Text>()!;
        label.RaycastTarget = true;
        var outer = button.Entity.AddComponent<ClickOnly>();
        var center = button.Rect!.ScreenPosition;

        f.Click(center);
        Assert.Same(label, f.Ui_.RaycastTop(center));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Button:click" }, outer.Events);
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_drags_the_element_it_started_on()
    {
        var f = new UiFixture();
        f.Box("Knob", null, new Vector2(300, 300));
        var start = f.Screen(new Vector2(300, 300));
        f.Pointer(start, true);
        f.Pointer(start + new Vector2(3, 0), true);
        Assert.DoesNotContain("Knob:begindrag", f.Events);
        f.Pointer(start + new Vector2(40, 0), true);
        f.Pointer(start + new Vector2(400, 0), true); // off the element: still its drag
        f.Pointer(start + new Vector2(400, 0), false);
        Assert.Equal(new[] { "Knob:begindrag", "Knob:drag", "Knob:drag", "Knob:up", "Knob:enddrag" },
            f.Events.Where(e => e.Contains("drag") || e.EndsWith(":up")));
        Assert.DoesNotContain("Knob:click", f.Events);
    }

    [Fact]
    public void The_pointer_over_interface_counts_raycast_targets_only()
    {
        var f = new UiFixture();
        var box = f.Box("Box", null, new Vector2(300, 300));
        var label = Ui.CreateText("Label", f.Canvas.Transform, "Level 3", 40, new Vector2(300, 100), new Vector2(800, 300), Vector2.Zero);

        f.Pointer(box.Rect!.ScreenPosition, false);
        Assert.True(f.Ui_.IsPointerOverInterface());
        Assert.True(UiSystem.IsPointerOverInterface(f.World));

        f.Pointer(label.Rect!.ScreenPosition, false);
        Assert.False(f.Ui_.IsPointerOverInterface());

        box.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Pointer(box.Rect.ScreenPosition, false);
        Assert.False(f.Ui_.IsPointerOverInterface());

        var bare = new World();
        Assert.False(UiSystem.IsPointerOverInterface(bare));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_frame_finds_the_targets_and_their_order_a_full_layout_finds(int seed)
    {
        // The frame's own pass gathers raycast targets only and leaves out canvases that cannot hold
        // one; drawing lays out everything. Canvases of random trees of full-size elements, all under
        // one point, with groups that let the pointer through, ignore their parents, or are off.
        var f = new UiFixture(1000, 1000);
        f.Canvas.Enabled = false;
        f.World.CreateEntity("Camera").AddComponent<Camera>().FieldOfView = 90f;
        var rng = new Random(seed);
        int made = 0;
        void Fill(Transform parent, int depth)
        {
            int n = rng.Next(depth == 0 ? 1 : 0, 3);
            for (int i = 0; i < n; i++)
            {
                var e = Ui.CreateStretched("E" + made++, parent).Entity;
                if (rng.Next(3) > 0)
                {
                    Graphic g = rng.Next(4) == 0 ? e.AddComponent<Text>() : e.AddComponent<Image>();
                    g.RaycastTarget = rng.Next(3) > 0;
                    g.Enabled = rng.Next(8) > 0;
                }
                if (rng.Next(3) == 0)
                {
                    var group = e.AddComponent<CanvasGroup>();
                    group.BlocksRaycasts = rng.Next(3) == 0;
                    group.IgnoreParentGroups = rng.Next(3) == 0;
                    group.Enabled = rng.Next(6) > 0;
                }
                if (rng.Next(12) == 0) e.AddComponent<Canvas>();
                if (depth < 3) Fill(e.Transform, depth + 1);
                if (rng.Next(10) == 0) e.SetActive(false);
            }
        }
        for (int c = 0; c < 40; c++)
        {
            Canvas canvas;
            if (rng.Next(3) == 0) canvas = Ui.CreateCanvas(f.World, "Overlay" + c, sortOrder: rng.Next(3));
            else
            {
                var holder = f.World.CreateEntity("Holder" + c, new Vector3(0, 0, 5 + rng.Next(6)));
                if (rng.Next(5) == 0) holder.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                canvas = Ui.CreateWorldCanvas(f.World, "World" + c, holder.Transform, new Vector2(100, 100));
                canvas.SortOrder = rng.Next(2);
            }
            if (rng.Next(4) == 0)
            {
                var group = canvas.Entity.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = rng.Next(2) == 0;
                group.IgnoreParentGroups = rng.Next(2) == 0;
            }
            Fill(canvas.Transform, 0);
        }
        var ui = f.Ui_;
        var at = new Vector2(500, 500);
        var framed = new List<Graphic>();
        var laidOut = new List<Graphic>();

        f.Pointer(at, false);
        var top = ui.RaycastTop(at);
        ui.Raycast(at, framed);
        ui.BuildDrawList();
        ui.Raycast(at, laidOut);

        Assert.Equal(laidOut.Select(g => g.Name), framed.Select(g => g.Name));
        Assert.Same(laidOut.FirstOrDefault(), top);
        Assert.Equal(top != null, ui.IsPointerOverInterface());
        Assert.True(laidOut.Count > 5, $"only {laidOut.Count} targets under the point");
    }

    [Fact]
    public void Alpha_hit_threshold_ignores_the_transparent_corners_of_a_sprite()
    {
        var f = new UiFixture();
        var round = f.Box("Round", null, new Vector2(540, 960), new Vector2(400, 400));
        round.Sprite = BuiltInSprites.Circle;
        var corner = f.Screen(new Vector2(540 - 190, 960 + 190));
        var middle = f.Screen(new Vector2(540, 960));
        f.Pointer(corner, false);
        Assert.Same(round, f.Ui_.RaycastTop(corner));

        round.AlphaHitThreshold = 0.5f;
        f.Pointer(corner, false);
        Assert.Null(f.Ui_.RaycastTop(corner));
        Assert.Same(round, f.Ui_.RaycastTop(middle));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var world = new World();
        world.Screen.SetSize(1080, 1920);
        var canvas = Ui.CreateCanvas(world);
        var button = Ui.CreateButton("Button", canvas.Transform, new Vector2(200, 200));
        button.Entity.AddComponent<Thrower>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = button.Rect!.ScreenPosition;
        foreach (var down in new[] { false, true, false })
        {
            world.Input.BeginFrame();
            world.Input.SetPointer(p, down);
            world.Step(1f / 60f);
        }
        Assert.Equal(1, clicks);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    private sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
