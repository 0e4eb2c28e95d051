/*
 * Checks how the interface system picks the element under the pointer and which events reach it.
 * Tests build a small interface, feed pointer positions and button states through frames, then
 * compare the recorded "Name:event" strings and the raycast answers with what is expected. Fixed
 * scenes cover blocking, clicks, enter and exit, bubbling, dragging and sprite transparency. The
 * seeded random scenes have no fixed answers: they compare the targets the frame's own pass finds
 * with those found after everything is laid out for drawing. In both kinds a change to the scene
 * has to be followed by a frame before the result is read.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class PointerEventTests
{
    /// <summary>
    /// Each value is one departure from the same scene, in which Front lies over Back at the same
    /// point. Plain leaves the scene as built and is the control for the others.
    /// </summary>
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

    /// <summary>
    /// The hit and the click are given separately because they can differ. With
    /// FrontGroupNotInteractable the front box still catches the ray, yet nobody is clicked: the
    /// click is swallowed and does not fall through to Back. A null expectedClick means no click at
    /// all.
    /// </summary>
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
        // Only the two canvas variations need a second canvas. In the others both boxes share one,
        // so sibling order alone decides which is on top.
        var frontCanvas = v is Variation.BackCanvasSortedHigher or Variation.FrontCanvasDisabled ? Ui.CreateCanvas(f.World, "Front Canvas") : f.Canvas;
        // Back is made before the holder, so it is the earlier sibling, and the front box lies
        // over it unless a variation changes that.
        var back = f.Box("Back", backCanvas.Transform, at);
        // The holder puts a level between canvas and front box, so a group can sit on a parent
        // without touching Back, and the whole branch can be reordered.
        var holder = Ui.CreateStretched("Holder", frontCanvas.Transform);
        var front = f.Box("Front", holder.Transform, at);

        switch (v)
        {
            // Being fully transparent does not let the pointer through: the expected hit is still
            // Front. Only blocking decides that, as the next case shows.
            case Variation.FrontGroupAlphaZero: front.Entity.AddComponent<CanvasGroup>().Alpha = 0; break;
            case Variation.FrontGroupNotBlocking: front.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Variation.FrontNotRaycastTarget: front.RaycastTarget = false; break;
            case Variation.FrontInactive: front.Entity.SetActive(false); break;
            case Variation.FrontImageDisabled: front.Enabled = false; break;
            case Variation.FrontGroupNotInteractable: front.Entity.AddComponent<CanvasGroup>().Interactable = false; break;
            case Variation.ParentNotBlockingButFrontIgnoresParents:
                holder.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // The front box's own group leaves BlocksRaycasts at its default and cuts off the
                // holder's group, so Front is hit again. Without this line the scene would equal
                // ParentNotBlocking, which expects Back.
                front.Entity.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case Variation.ParentNotBlocking: holder.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Moves the holder ahead of Back in the sibling order, so Back becomes the later one
            // and ends on top.
            case Variation.FrontMovedFirst: holder.Transform.SetAsFirstSibling(); break;
            case Variation.BackCanvasSortedHigher: backCanvas.SortOrder = 5; break;
            case Variation.FrontCanvasDisabled: frontCanvas.Enabled = false; break;
        }

        var screen = f.Screen(at);
        f.Click(screen);
        Assert.Equal(expectedHit, f.Ui_.RaycastTop(screen)?.Name);
        var clicks = f.Events.Where(e => e.EndsWith(":click")).ToList();
        // The complete list of clicks is compared, so a second click, or an extra one on the other
        // box, fails as well.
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
        // Both boxes sit at height 200, so a point at height 1500 is over neither.
        var nowhere = f.Screen(new Vector2(500, 1500));

        // Pressed on A, released on B: A gets down and up, nobody clicks.
        f.Pointer(pa, true);
        // The button stays held while the pointer moves to B, so the next line's release happens
        // over B. The up still belongs to A, where the press began, which is why B:up must be
        // absent.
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
        // The pointer returns to A and releases within the same frame. Only the targets at press
        // and at release are compared, so the detour over nothing does not cost the click.
        f.Pointer(pa, false);
        Assert.Single(f.Events, "A:click");

        // Pressed on nothing, released on A: no click, no up.
        f.Events.Clear();
        // The press begins over nothing. Moving onto A with the button already held is not a new
        // press, so A gets no down, and therefore no up or click either.
        f.Pointer(nowhere, true);
        f.Pointer(pa, true);
        f.Pointer(pa, false);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("A:click") || e.StartsWith("A:up") || e.StartsWith("A:down"));

        // Pressed and released within one frame still clicks once.
        f.Events.Clear();
        // Both button changes are set between BeginFrame and Step, so the frame ends with the
        // button up, just as it began. The input has to keep the press and the release as separate
        // changes; comparing only the states at the frame's ends would lose the click.
        f.World.Input.BeginFrame();
        f.World.Input.SetPointer(pa, true);
        f.World.Input.SetPointer(pa, false);
        f.World.Step(1f / 60f);
        // Enter and exit are filtered out because they depend on where the pointer was before,
        // which is not under test here. The order of the remaining three is.
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, f.Events.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
        Assert.Same(a, f.Ui_.RaycastTop(pa));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_nested_elements()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(540, 960), new Vector2(600, 600));
        // Positions inside the panel count from its corner, so (300, 300) in a 600 by 600 panel is
        // its middle. The button covers 490 to 590 across, and the point (400, 800) used below is
        // on the panel but beside the button.
        var button = f.Box("Button", panel.Transform, new Vector2(300, 300), new Vector2(100, 100));
        f.Box("Other", null, new Vector2(100, 100), new Vector2(100, 100));

        var outside = f.Screen(new Vector2(540, 1800));
        var onPanel = f.Screen(new Vector2(400, 800));
        var onButton = f.Screen(new Vector2(540, 960)); // the button sits at the panel's centre
        var onOther = f.Screen(new Vector2(100, 100));

        f.Pointer(outside, false);
        f.Pointer(onPanel, false);
        f.Pointer(onButton, false);
        // A second frame at the same point must add nothing: enter is sent on a change, not for
        // each frame spent over the element.
        f.Pointer(onButton, false);
        f.Pointer(onPanel, false);
        f.Pointer(onButton, false);
        f.Pointer(onOther, false);
        f.Pointer(outside, false);
        // Moving onto the button gives no Panel:exit, since the pointer is still inside the panel
        // through its child. Leaving both at once exits the inner element first, then the outer,
        // and only then enters the new one.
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
        // The pointer stays where it is from here on, so the exit, and the later enter, come from
        // the group's change alone and are noticed by the next frame.
        group.Interactable = false;
        f.Pointer(onPanel, false);
        // A press and release while the group is off. The final list is compared whole, so any
        // down, up or click from them would show up in it.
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
        // Makes the label the top-most hit instead of the button, so the event starts at a child
        // and has to travel up to reach a handler.
        label.RaycastTarget = true;
        // A second click handler on the button's own entity. Both it and the button must be called
        // exactly once, so bubbling ends at the entity, not at the first handler found on it.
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
        // A move of 3 stays under the drag threshold, while the 40 below passes it. Both are
        // measured from where the press began.
        f.Pointer(start + new Vector2(3, 0), true);
        Assert.DoesNotContain("Knob:begindrag", f.Events);
        f.Pointer(start + new Vector2(40, 0), true);
        f.Pointer(start + new Vector2(400, 0), true); // off the element: still its drag
        f.Pointer(start + new Vector2(400, 0), false);
        // The sequence fixes two orders: begindrag comes before the first drag, and up comes
        // before enddrag. The knob gets all of them although the pointer ends 400 away from where
        // it started.
        Assert.Equal(new[] { "Knob:begindrag", "Knob:drag", "Knob:drag", "Knob:up", "Knob:enddrag" },
            f.Events.Where(e => e.Contains("drag") || e.EndsWith(":up")));
        Assert.DoesNotContain("Knob:click", f.Events);
    }

    [Fact]
    public void The_pointer_over_interface_counts_raycast_targets_only()
    {
        var f = new UiFixture();
        var box = f.Box("Box", null, new Vector2(300, 300));
        // Text is not a raycast target unless it is switched on, so this visible label must not
        // count as interface under the pointer.
        var label = Ui.CreateText("Label", f.Canvas.Transform, "Level 3", 40, new Vector2(300, 100), new Vector2(800, 300), Vector2.Zero);

        f.Pointer(box.Rect!.ScreenPosition, false);
        Assert.True(f.Ui_.IsPointerOverInterface());
        Assert.True(UiSystem.IsPointerOverInterface(f.World));

        f.Pointer(label.Rect!.ScreenPosition, false);
        Assert.False(f.Ui_.IsPointerOverInterface());

        // Takes effect in the answer only after another frame, hence the pointer call that follows
        // before asking.
        box.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Pointer(box.Rect.ScreenPosition, false);
        Assert.False(f.Ui_.IsPointerOverInterface());

        // A world in which no interface was made: the static query has to answer false there
        // instead of failing.
        var bare = new World();
        Assert.False(UiSystem.IsPointerOverInterface(bare));
    }

    /// <summary>
    /// Canvases of random trees of full-size elements, all under the middle of the screen, with groups
    /// that let the pointer through, ignore their parents, or are off; world-space ones in front of the
    /// camera, some under a group of their own.
    /// </summary>
    private sealed class RandomInterface
    {
        public readonly UiFixture F = new(1000, 1000);
        /// <summary>
        /// The one source of chance for building the scene and for the changes made to it later. A
        /// seed reproduces a run only while the number and order of draws stay the same, so adding
        /// a draw anywhere changes every scene after it.
        /// </summary>
        public readonly Random Rng;
        public readonly List<Entity> Elements = new();
        public readonly List<Canvas> Canvases = new();
        public readonly Vector2 At = new(500, 500);

        public RandomInterface(int seed, int canvases = 40)
        {
            Rng = new Random(seed);
            // Switches off the fixture's own canvas so that only the random ones take part.
            F.Canvas.Enabled = false;
            F.World.CreateEntity("Camera").AddComponent<Camera>().FieldOfView = 90f;
            for (int c = 0; c < canvases; c++)
            {
                Canvas canvas;
                // About a third are overlays with sort order 0 to 2; the rest stand in the world
                // at depth 5 to 10 with sort order 0 or 1. With so few values many canvases tie,
                // so the order among equals is compared too.
                if (Rng.Next(3) == 0) canvas = Ui.CreateCanvas(F.World, "Overlay" + c, sortOrder: Rng.Next(3));
                else
                {
                    var holder = F.World.CreateEntity("Holder" + c, new Vector3(0, 0, 5 + Rng.Next(6)));
                    // This group sits above the canvas, so it can hide everything in it unless a
                    // group further down ignores its parents.
                    if (Rng.Next(5) == 0) holder.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                    canvas = Ui.CreateWorldCanvas(F.World, "World" + c, holder.Transform, new Vector2(100, 100));
                    canvas.SortOrder = Rng.Next(2);
                }
                if (Rng.Next(4) == 0)
                {
                    var group = canvas.Entity.AddComponent<CanvasGroup>();
                    group.BlocksRaycasts = Rng.Next(2) == 0;
                    group.IgnoreParentGroups = Rng.Next(2) == 0;
                }
                Canvases.Add(canvas);
                Fill(canvas.Transform, 0);
            }
        }

        private void Fill(Transform parent, int depth)
        {
            // The top level gets one or two elements, deeper ones none to two. Every canvas
            // therefore holds at least one, which keeps Elements from being empty when one is
            // drawn from it. Four levels (depth 0 to 3) allow at most 2 + 4 + 8 + 16 = 30 elements
            // a canvas.
            int n = Rng.Next(depth == 0 ? 1 : 0, 3);
            for (int i = 0; i < n; i++)
            {
                // The running count makes each name unique, which matters because results are
                // compared by name.
                var e = Ui.CreateStretched("E" + Elements.Count, parent).Entity;
                Elements.Add(e);
                // A third of the elements get no graphic and serve only as parents, possibly with
                // a group or canvas of their own.
                if (Rng.Next(3) > 0)
                {
                    Graphic g = Rng.Next(4) == 0 ? e.AddComponent<Text>() : e.AddComponent<Image>();
                    g.RaycastTarget = Rng.Next(3) > 0;
                    g.Enabled = Rng.Next(8) > 0;
                }
                if (Rng.Next(3) == 0) AddGroup(e);
                if (Rng.Next(12) == 0) e.AddComponent<Canvas>();
                if (depth < 3) Fill(e.Transform, depth + 1);
                // Done after the children are made, so a whole finished branch is switched off
                // with its root.
                if (Rng.Next(10) == 0) e.SetActive(false);
            }
        }

        public void AddGroup(Entity e)
        {
            var group = e.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = Rng.Next(3) == 0;
            group.IgnoreParentGroups = Rng.Next(3) == 0;
            group.Enabled = Rng.Next(6) > 0;
        }

        /// <summary>
        /// Draws one element and gives its component, or null when the element is destroyed or has
        /// none. Destroyed elements stay in the list, so callers must expect null and then change
        /// nothing.
        /// </summary>
        public T? Pick<T>() where T : Component
        {
            var e = Elements[Rng.Next(Elements.Count)];
            return e.IsDestroyed ? null : e.GetComponent<T>();
        }

        /// <summary>Runs a frame with the pointer at the middle, then the frame's raycast pass again and
        /// a layout of everything for drawing: the targets under the point that each found, top-most first.</summary>
        public (List<string> Framed, List<string> LaidOut) Frame()
        {
            var ui = F.Ui_;
            var framed = new List<Graphic>();
            var laidOut = new List<Graphic>();
            // A step first: a destruction it ends changes what the layout finds after it.
            F.Pointer(At, false);
            ((IFrameSystem)ui).EarlyUpdate();
            // Has to be read before BuildDrawList below, which lays out everything and would
            // replace the result of the frame's own pass.
            var top = ui.RaycastTop(At);
            ui.Raycast(At, framed);
            // The three ways of asking must agree: the single top hit is the first of the full
            // list, or null when the list is empty, and the pointer is over the interface exactly
            // when there is a hit.
            Assert.Same(framed.FirstOrDefault(), top);
            Assert.Equal(top != null, ui.IsPointerOverInterface());
            ui.BuildDrawList();
            ui.Raycast(At, laidOut);
            return (framed.Select(Name).ToList(), laidOut.Select(Name).ToList());
        }

        /// <summary>
        /// The type is part of the name because one element can carry an Image and a Text, which
        /// would otherwise look the same in a comparison.
        /// </summary>
        private static string Name(Graphic g) => g.Name + "/" + g.GetType().Name;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_frame_finds_the_targets_and_their_order_a_full_layout_finds(int seed)
    {
        // The frame's own pass gathers raycast targets only and leaves out canvases that cannot hold
        // one; drawing lays out everything.
        var ui = new RandomInterface(seed);
        var (framed, laidOut) = ui.Frame();
        Assert.Equal(laidOut, framed);
        // Guards against a scene so empty that the two lists would agree without proving anything.
        Assert.True(laidOut.Count > 5, $"only {laidOut.Count} targets under the point");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void The_frame_s_targets_follow_every_change_that_can_make_or_take_one(int seed)
    {
        // The frame's pass passes over canvases it found without targets until something could make
        // one below them: after each random change, frame after frame, it still finds what a full
        // layout finds.
        var ui = new RandomInterface(seed, canvases: 24);
        var world = ui.F.World;
        var rng = ui.Rng;
        int changed = 0;
        string last = "nothing";
        for (int step = 0; step < 400; step++)
        {
            var (framed, laidOut) = ui.Frame();
            if (!laidOut.SequenceEqual(framed))
                Assert.Fail($"after change {last}: the frame found {string.Join(", ", framed)}; a full layout {string.Join(", ", laidOut)}");
            // The frame above ended with a full layout. Another frame with nothing changed must
            // find the same targets again, so that layout must not disturb what the frame's pass
            // remembers.
            if (!laidOut.SequenceEqual(ui.Frame().Framed)) Assert.Fail($"after change {last}: the next frame found other targets");
            int what = rng.Next(11);
            var e = ui.Elements[rng.Next(ui.Elements.Count)];
            last = $"{step} ({what} at {e.Name})";
            // Elements are never removed from the list, so a draw can land on a destroyed one.
            // Such a step changes nothing and is not counted.
            if (e.IsDestroyed) continue;
            switch (what)
            {
                // Cases 0 to 4 toggle a component on an element that Pick draws for itself, not on
                // e. Toggling goes both ways, so targets are taken away as well as made.
                case 0: if (ui.Pick<Graphic>() is { } g) g.Enabled = !g.Enabled; break;
                case 1: if (ui.Pick<Graphic>() is { } t) t.RaycastTarget = !t.RaycastTarget; break;
                case 2: if (ui.Pick<CanvasGroup>() is { } a) a.Enabled = !a.Enabled; break;
                case 3: if (ui.Pick<CanvasGroup>() is { } b) b.BlocksRaycasts = !b.BlocksRaycasts; break;
                case 4: if (ui.Pick<CanvasGroup>() is { } c) c.IgnoreParentGroups = !c.IgnoreParentGroups; break;
                case 5: e.SetActive(!e.ActiveSelf); break;
                case 6:
                    // Moved under another element or canvas (never below itself).
                    var to = rng.Next(2) == 0 ? ui.Canvases[rng.Next(ui.Canvases.Count)].Transform : ui.Elements[rng.Next(ui.Elements.Count)].Transform;
                    // Skips a destroyed parent, the element itself and anything below it, since
                    // the last two would close the hierarchy into a loop.
                    if (!to.Entity.IsDestroyed && to != e.Transform && !to.IsChildOf(e.Transform)) e.Transform.SetParent(to, false);
                    break;
                case 7:
                    var made = Ui.CreateStretched("New" + step, e.Transform).Entity;
                    made.AddComponent<Image>();
                    // Listed so that later steps can change, move or destroy it like the elements
                    // made at the start.
                    ui.Elements.Add(made);
                    break;
                case 8: ui.AddGroup(e); break;
                case 9:
                    // The destruction is ended by a step, which Frame runs before it looks, so the
                    // next round compares the scene without it.
                    if (rng.Next(2) == 0) world.Destroy(e);
                    else world.Destroy(e.GetComponent<CanvasGroup>());
                    break;
                default:
                    // Added in a batch that a frame runs inside, so not made yet.
                    using (world.Batch())
                    {
                        e.AddComponent<Image>();
                        // Compares while the batch is still open; the next round of the loop
                        // compares again after it has closed.
                        var inBatch = ui.Frame();
                        Assert.Equal(inBatch.LaidOut, inBatch.Framed);
                    }
                    break;
            }
            changed++;
        }
        // Makes sure the run was not mostly skipped: fewer than 100 of the 400 steps may have
        // drawn a destroyed element.
        Assert.True(changed > 300);
    }

    /// <summary>
    /// Each value names one way in which an element that could not be hit becomes a target. The
    /// test uses it twice, first to build the scene without the target and then to make the change.
    /// </summary>
    public enum Change
    {
        MadeTarget,
        ImageSwitchedOn,
        EntitySwitchedOn,
        GroupBlocksAgain,
        GroupSwitchedOff,
        GroupDestroyed,
        InnerGroupIgnoresParents,
        InnerGroupSwitchedOn,
        MovedIn,
        ImageAdded,
        InsideNestedCanvas,
        AddedInABatch,
    }

    [Theory]
    [InlineData(Change.MadeTarget)]
    [InlineData(Change.ImageSwitchedOn)]
    [InlineData(Change.EntitySwitchedOn)]
    [InlineData(Change.GroupBlocksAgain)]
    [InlineData(Change.GroupSwitchedOff)]
    [InlineData(Change.GroupDestroyed)]
    [InlineData(Change.InnerGroupIgnoresParents)]
    [InlineData(Change.InnerGroupSwitchedOn)]
    [InlineData(Change.MovedIn)]
    [InlineData(Change.ImageAdded)]
    [InlineData(Change.InsideNestedCanvas)]
    [InlineData(Change.AddedInABatch)]
    public void A_canvas_found_without_targets_is_looked_at_again_when_one_can_appear(Change change)
    {
        // A front canvas over the back one's box holds no target for some frames, so the frame's pass
        // stops reading it; then one change makes its element a target.
        var f = new UiFixture();
        var at = new Vector2(500, 500);
        f.Box("Back", null, at);
        var front = Ui.CreateCanvas(f.World, "Front", sortOrder: 1);
        var holder = Ui.CreateStretched("Holder", front.Transform);
        // Puts a nested canvas between the front canvas and the box, so the change happens inside
        // the inner one and must still get the outer one looked at.
        if (change == Change.InsideNestedCanvas) holder.Entity.AddComponent<Canvas>();
        // For MovedIn the box starts here, under a group that lets the pointer through, and is
        // later moved out of that group's reach.
        var elsewhere = Ui.CreateCanvas(f.World, "Elsewhere", sortOrder: -1);
        var box = f.Box("Front", change == Change.MovedIn ? elsewhere.Transform : holder.Transform, at);
        CanvasGroup? group = null;
        switch (change)
        {
            case Change.MadeTarget or Change.InsideNestedCanvas: box.RaycastTarget = false; break;
            case Change.ImageSwitchedOn: box.Enabled = false; break;
            case Change.EntitySwitchedOn: box.Entity.SetActive(false); break;
            case Change.GroupBlocksAgain or Change.GroupSwitchedOff or Change.GroupDestroyed:
                group = holder.Entity.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                break;
            // The holder's group lets the pointer through, and the inner group on the box does not
            // yet override it. For InnerGroupIgnoresParents it is enabled but does not ignore its
            // parents; for InnerGroupSwitchedOn it would ignore them but is disabled. The change
            // flips just the missing half.
            case Change.InnerGroupIgnoresParents or Change.InnerGroupSwitchedOn:
                holder.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                group = box.Entity.AddComponent<CanvasGroup>();
                group.IgnoreParentGroups = change == Change.InnerGroupSwitchedOn;
                group.Enabled = change != Change.InnerGroupSwitchedOn;
                break;
            case Change.MovedIn: elsewhere.Entity.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Removed at once, so the holder is already empty in the frames that follow. The
            // change later creates a new Front.
            case Change.ImageAdded or Change.AddedInABatch: f.World.DestroyImmediate(box.Entity); break;
        }
        var screen = f.Screen(at);
        for (int i = 0; i < 3; i++) f.Pointer(screen, false);
        // Confirms the starting point: if Front were hit already, the final check would pass
        // without the change having done anything.
        Assert.Equal("Back", f.Ui_.RaycastTop(screen)?.Name);

        switch (change)
        {
            case Change.MadeTarget: box.RaycastTarget = true; break;
            case Change.ImageSwitchedOn: box.Enabled = true; break;
            case Change.EntitySwitchedOn: box.Entity.SetActive(true); break;
            case Change.GroupBlocksAgain: group!.BlocksRaycasts = true; break;
            case Change.GroupSwitchedOff: group!.Enabled = false; break;
            // Runs a frame of its own so that the destruction is finished before the shared frame
            // at the end.
            case Change.GroupDestroyed: f.World.Destroy(group); f.Pointer(screen, false); break;
            case Change.InnerGroupIgnoresParents: group!.IgnoreParentGroups = true; break;
            case Change.InnerGroupSwitchedOn: group!.Enabled = true; break;
            case Change.MovedIn: box.Transform.SetParent(holder.Transform, false); break;
            case Change.ImageAdded: f.Box("Front", holder.Transform, at); break;
            case Change.InsideNestedCanvas: box.RaycastTarget = true; break;
            case Change.AddedInABatch:
                using (f.World.Batch())
                {
                    var added = Ui.CreateImage("Front", holder.Transform, new Vector2(200, 200), anchoredPosition: at, anchor: Vector2.Zero);
                    // The new image must be found by a frame that runs while the batch is still
                    // open, and again by the shared frame after it has closed.
                    f.Pointer(screen, false);
                    Assert.Same(added, f.Ui_.RaycastTop(screen));
                }
                break;
        }
        f.Pointer(screen, false);
        Assert.Equal("Front", f.Ui_.RaycastTop(screen)?.Name);
    }

    [Fact]
    public void Alpha_hit_threshold_ignores_the_transparent_corners_of_a_sprite()
    {
        var f = new UiFixture();
        var round = f.Box("Round", null, new Vector2(540, 960), new Vector2(400, 400));
        round.Sprite = BuiltInSprites.Circle;
        // The point is 190 from the middle both ways, inside the 400 by 400 rectangle, whose half
        // is 200. Its distance is about 269, beyond the circle's radius of 200, so it lies on a
        // transparent part.
        var corner = f.Screen(new Vector2(540 - 190, 960 + 190));
        var middle = f.Screen(new Vector2(540, 960));
        f.Pointer(corner, false);
        // Without a threshold the whole rectangle counts, transparent corners included.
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
        // Sits on the same entity as the button, so one click reaches both handlers, and the
        // failing one must not keep the button's listener from running.
        button.Entity.AddComponent<Thrower>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = button.Rect!.ScreenPosition;
        // Three frames: hover, press, release. The click, and with it the exception, comes in the
        // last one.
        foreach (var down in new[] { false, true, false })
        {
            world.Input.BeginFrame();
            world.Input.SetPointer(p, down);
            world.Step(1f / 60f);
        }
        Assert.Equal(1, clicks);
        // Exactly one error: the exception is caught and logged once, and it does not escape from
        // Step, which would end the test earlier.
        Assert.Equal(1, world.Log.ErrorCount);
    }

    private sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
