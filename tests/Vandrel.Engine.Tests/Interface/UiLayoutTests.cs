/*
 * Checks where interface elements land on the screen, from canvas scaling through anchors, pivots,
 * nesting and rotation to conversion between screen and canvas points. Most tests build a
 * UiFixture of a chosen screen size, place elements on its canvas and compare the result in
 * pixels. Canvas coordinates start at the bottom-left with y up, while screen coordinates start at
 * the top-left with y down, so the expected Y values are flipped. The expected numbers rest on a
 * reference of 1080 × 1920 units.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class UiLayoutTests
{
    /// <summary>
    /// Tolerance in pixels or canvas units, for rounding in float arithmetic. Tests that pass
    /// through rotation and uneven scale use a wider one.
    /// </summary>
    private const float Eps = 0.01f;

    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Eps && MathF.Abs(expected.Y - actual.Y) < Eps &&
                    MathF.Abs(expected.Width - actual.Width) < Eps && MathF.Abs(expected.Height - actual.Height) < Eps,
            $"expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float eps = Eps) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // screen w, h, match; anchor min, anchor max, pivot, size delta, anchored position; expected screen rect
    public static TheoryData<int, int, float, float[], float[]> Rects => new()
    {
        // centre, one pixel per unit
        { 1080, 1920, 0f, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 200, 100, 0, 0 }, new float[] { 440, 910, 200, 100 } },
        // half-size screen halves everything
        { 540, 960, 0f, new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 200, 100, 0, 0 }, new float[] { 220, 455, 100, 50 } },
        // square screen following the width: top-left corner element
        { 1080, 1080, 0f, new float[] { 0, 1, 0, 1, 0, 1, 200, 100, 10, -20 }, new float[] { 10, 20, 200, 100 } },
        // square screen following the height: scale 0.5625, canvas 1920 units high
        { 1080, 1080, 1f, new float[] { 0, 1, 0, 1, 0, 1, 200, 100, 10, -20 }, new float[] { 5.625f, 11.25f, 112.5f, 56.25f } },
        // halfway match: scale 0.75; stretched over the lower half, inset 20×10
        { 1080, 1080, .5f, new float[] { 0, 0, 1, .5f, .5f, .5f, -40, -20, 0, 0 }, new float[] { 15, 547.5f, 1050, 525 } },
        // bottom-right corner, offset inwards, on a 720×1280 screen
        { 720, 1280, 0f, new float[] { 1, 0, 1, 0, 1, 0, 100, 100, -10, 10 }, new float[] { 646.6667f, 1206.6667f, 66.6667f, 66.6667f } },
    };

    /// <summary>
    /// In the halfway case the scale of 0.75 makes the canvas 1440 × 1440 units. The lower half is
    /// 1440 × 720, and the negative size delta shrinks it to 1400 × 700, which is 1050 × 525
    /// pixels. It starts 20 × 0.75 = 15 from the left and 540 + 10 × 0.75 = 547.5 from the top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_pivot_and_size_give_the_screen_rect(int w, int h, float match, float[] r, float[] expected)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        f.Canvas.MatchWidthOrHeight = match;
        // The ten numbers in r are read in pairs: anchor min, anchor max, pivot, size delta,
        // anchored position. A new row must keep that order.
        var rect = Ui.CreateRect("E", f.Canvas.Transform, new Vector2(r[6], r[7]));
        rect.AnchorMin = new Vector2(r[0], r[1]);
        rect.AnchorMax = new Vector2(r[2], r[3]);
        rect.Pivot = new Vector2(r[4], r[5]);
        rect.AnchoredPosition = new Vector2(r[8], r[9]);
        AssertRect(new ScreenRect(expected[0], expected[1], expected[2], expected[3]), rect.GetScreenRect());
    }

    /// <summary>
    /// The blend is geometric, not a plain average. A 1080 × 1080 screen has ratios 1 and 0.5625,
    /// whose halfway value is √0.5625 = 0.75 and not 0.78; ratios 2 and 1 give √2. Equal and
    /// opposite deviations thus cancel out.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void Scale_factor_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // The canvas size in units is the screen divided by the scale, so both must change
        // together.
        AssertNear(new Vector2(w / expected, h / expected), f.Canvas.Size);
    }

    [Fact]
    public void Children_follow_the_parent_rect_and_its_scale_about_its_pivot()
    {
        var f = new UiFixture();
        var parent = Ui.CreateRect("Parent", f.Canvas.Transform, new Vector2(400, 400), pivot: Vector2.Zero);
        var child = Ui.CreateRect("Child", parent.Transform, new Vector2(100, 100), anchor: Vector2.One);
        // The parent's bottom-left corner sits at the screen centre (540, 960), which puts its
        // top-right corner at (940, 560). The child is centred on that corner, hence 890 and 510.
        AssertRect(new ScreenRect(890, 510, 100, 100), child.GetScreenRect());

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // At double scale the parent's top-right corner moves to (1340, 160) and the child grows
        // to 200 pixels, still centred on it.
        AssertRect(new ScreenRect(1240, 60, 200, 200), child.GetScreenRect());
        // The parent grows about its own pivot (its bottom-left corner stays).
        AssertRect(new ScreenRect(540, 160, 800, 800), parent.GetScreenRect());
    }

    [Fact]
    public void Rotation_about_z_turns_the_element_about_its_pivot()
    {
        var f = new UiFixture();
        var rect = Ui.CreateRect("E", f.Canvas.Transform, new Vector2(200, 100));
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // A quarter turn swaps width and height around the centre (540, 960).
        AssertRect(new ScreenRect(490, 860, 100, 200), rect.GetScreenRect());
        // The element's local right (+X) now points up the canvas, which is up the screen.
        var right = rect.LocalToScreenPoint(new Vector2(100, 0));
        AssertNear(new Vector2(540, 860), right);
        // The first point lies 90 pixels below the centre, inside the turned element's half height
        // of 100 but outside the unturned 50. The second lies 80 to the right, where just the
        // unturned shape would reach. The pair fails if the hit test ignores rotation.
        Assert.True(rect.ContainsScreenPoint(new Vector2(540, 1050)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(620, 960)));
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(540, 960, 0f)]
    [InlineData(1080, 1080, 1f)]
    [InlineData(800, 600, 0.3f)]
    public void Screen_and_canvas_points_convert_both_ways(int w, int h, float match)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        f.Canvas.MatchWidthOrHeight = match;
        // A round trip alone would also pass if both conversions shared the same wrong origin, so
        // the corner checks below pin the origin and the direction of y.
        foreach (var p in new[] { Vector2.Zero, new Vector2(w, h), new Vector2(w * 0.3f, h * 0.8f) })
            AssertNear(p, f.Canvas.CanvasToScreenPoint(f.Canvas.ScreenToCanvasPoint(p)));
        // The canvas origin is the bottom-left corner of the screen, y up.
        AssertNear(new Vector2(0, h), f.Canvas.CanvasToScreenPoint(Vector2.Zero));
        AssertNear(new Vector2(0, f.Canvas.Size.Y), f.Canvas.ScreenToCanvasPoint(Vector2.Zero));
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(600, 1000, 1f)]
    public void Anchored_position_for_a_screen_point_puts_the_pivot_there(int w, int h, float match)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        f.Canvas.MatchWidthOrHeight = match;
        // An icon inside a scaled, turned, stretched panel flies to a counter elsewhere.
        var panel = Ui.CreateStretched("Panel", f.Canvas.Transform, 50);
        panel.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1);
        panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        // Off-centre anchor and pivot, on top of the panel's uneven scale and turn, keep errors in
        // any one of these from cancelling out.
        var icon = Ui.CreateRect("Icon", panel.Transform, new Vector2(64, 64), anchor: new Vector2(0.2f, 0.7f), pivot: new Vector2(0.3f, 0.6f));
        var counter = Ui.CreateRect("Counter", f.Canvas.Transform, new Vector2(80, 80), new Vector2(-60, -60), anchor: Vector2.One);

        var target = counter.ScreenPosition;
        // The method just computes a position; the element moves when the result is assigned.
        // Setting ScreenPosition, as below, does both in one step.
        icon.AnchoredPosition = icon.AnchoredPositionForScreenPoint(target);
        AssertNear(target, icon.ScreenPosition, 0.05f);

        icon.ScreenPosition = new Vector2(w * 0.5f, h * 0.25f);
        AssertNear(new Vector2(w * 0.5f, h * 0.25f), icon.ScreenPosition, 0.05f);
    }

    [Fact]
    public void Layout_follows_a_screen_resize()
    {
        var f = new UiFixture();
        var corner = Ui.CreateRect("Corner", f.Canvas.Transform, new Vector2(100, 100), anchor: Vector2.One, pivot: Vector2.One);
        AssertRect(new ScreenRect(980, 0, 100, 100), corner.GetScreenRect());
        f.World.Screen.SetSize(540, 960);
        // No frame is stepped between the resize and the read, so the rect must reflect the new
        // size at once. Both screen ratios are 0.5, so the 100 units become 50 pixels and the
        // element stays in the corner.
        AssertRect(new ScreenRect(490, 0, 50, 50), corner.GetScreenRect());
    }

    [Fact]
    public void Entities_without_a_rect_fill_their_parent()
    {
        var f = new UiFixture();
        var panel = Ui.CreateRect("Panel", f.Canvas.Transform, new Vector2(300, 300));
        var group = f.World.CreateEntity("Group", panel.Transform);
        var child = Ui.CreateRect("Child", group.Transform, new Vector2(10, 10), anchor: Vector2.Zero, pivot: Vector2.Zero);
        // The group has no rect of its own, so the child is anchored to the panel's area, which
        // spans 390 to 690 across and 810 to 1110 down. Its bottom-left corner holds the child at
        // 1110 - 10 = 1100.
        AssertRect(new ScreenRect(390, 1100, 10, 10), child.GetScreenRect());
    }

    /// <summary>
    /// NaN needs its own case, because it compares false with both limits and would slip through a
    /// check for values below 0 or above 1.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0.5f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(float.NaN, 0f)]
    public void Anchors_and_pivots_outside_0_to_1_are_refused(float x, float y)
    {
        var f = new UiFixture();
        var rect = Ui.CreateRect("E", f.Canvas.Transform, new Vector2(10, 10));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => rect.AnchorMin = new Vector2(x, y));
        // The message must name the element, so that a bad value can be traced to it in a large
        // interface.
        Assert.Contains("'E'", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.Pivot = new Vector2(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Canvas.MatchWidthOrHeight = 1.5f);
    }

    [Fact]
    public void An_element_not_under_a_canvas_has_no_anchored_screen_position()
    {
        var f = new UiFixture();
        var loose = f.World.CreateEntity("Loose").AddComponent<UiRect>();
        var ex = Assert.Throws<InvalidOperationException>(() => loose.AnchoredPositionForScreenPoint(Vector2.Zero));
        Assert.Contains("Loose", ex.Message);
        // Asking for the rect of a loose element is allowed and gives the default rect; converting
        // a screen point throws, since there is no canvas to convert through.
        Assert.Equal(default, loose.GetScreenRect());
    }

    [Fact]
    public void A_world_space_canvas_sits_where_the_camera_sees_its_entity()
    {
        var f = new UiFixture(1000, 1000);
        var cam = f.World.CreateEntity("Camera").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        var holder = f.World.CreateEntity("Member", new Vector3(0, 0, 10));
        var canvas = Ui.CreateWorldCanvas(f.World, "Bar Canvas", holder.Transform, new Vector2(100, 20), unit: 0.01f);
        var bar = Ui.CreateStretched("Bar", canvas.Transform);

        // 1 world unit at depth 10 with a 90° view on 1000 px covers 50 px; the canvas is 1 × 0.2 units.
        AssertRect(new ScreenRect(475, 495, 50, 10), bar.GetScreenRect());

        holder.Transform.Position = new Vector3(5, 0, 10);
        // Five units to the side at 50 pixels each put the centre near 750, so 700 leaves a
        // margin.
        Assert.True(bar.GetScreenRect().Center.X > 700);

        holder.Transform.Position = new Vector3(0, 0, -10);
        // Behind the camera there is no valid projection. The method reports this by returning
        // false, so callers must check the result before using the corners.
        Assert.False(bar.GetScreenCorners(new Vector2[4]));
    }

    /// <summary>
    /// The smaller of the two ratios wins. For 900 × 600 they are 0.833 and 0.3125, so the canvas
    /// becomes 2880 × 1920 units: exactly the reference height, with spare width.
    /// </summary>
    [Theory]
    // The 1080×1920 reference fits inside the screen whatever its shape.
    [InlineData(540, 960, 0.5f)]
    [InlineData(400, 711, 0.3703125f)]
    [InlineData(900, 600, 0.3125f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(1080, 2400, 1f)]
    public void An_expanding_canvas_fits_the_reference_into_any_window(int w, int h, float scale)
    {
        var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.Expand;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        var size = f.Canvas.Size;
        Assert.True(size.X >= 1080 - Eps && size.Y >= 1920 - Eps, $"the canvas of {size} cannot hold the reference");
        // A centred element stays centred; a top-right one goes to the screen's corner.
        var centre = Ui.CreateRect("Centre", f.Canvas.Transform, new Vector2(1080, 1920));
        AssertNear(new Vector2(w / 2f, h / 2f), centre.GetScreenRect().Center);
        var corner = Ui.CreateRect("Corner", f.Canvas.Transform, new Vector2(100, 100), anchor: Vector2.One, pivot: Vector2.One);
        AssertNear(new Vector2(w, 0), new Vector2(corner.GetScreenRect().Right, corner.GetScreenRect().Top));
    }

    [Fact]
    public void An_expanding_canvas_fits_the_reference_into_the_safe_area()
    {
        var f = new UiFixture(1080, 2400);
        f.Canvas.ScaleMode = CanvasScaleMode.Expand;
        // A notch takes 480 pixels of the height: the reference must fit the 1920 that are left, across the whole width.
        f.World.Screen.SafeArea = (new Vector2(0, 240), new Vector2(1080, 2160));
        Assert.Equal(1f, f.Canvas.ScaleFactor, 4);
        f.World.Screen.SafeArea = (new Vector2(0, 400), new Vector2(1080, 2000));
        // The safe area is given as two corners, not as a corner and a size: 2000 - 400 leaves
        // 1600 pixels of height. That ratio is now below the width's ratio of 1 and sets the
        // scale.
        Assert.Equal(1600f / 1920f, f.Canvas.ScaleFactor, 4);
    }
}
