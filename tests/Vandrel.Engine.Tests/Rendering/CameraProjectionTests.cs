/*
 * Checks how a camera maps between world, viewport and screen, by round trips and against geometry
 * worked out by hand. The theories over Rigs pass a name to BuildRig, which makes the camera in a
 * fresh world, and PointsInFront supplies the world points to project. The other tests set up one
 * camera and mostly fix the screen size first, because the aspect, and with it every horizontal
 * result, follows from it. Depth travels as the Z of screen and viewport points, which is what
 * lets a point be mapped back.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Rendering.CameraFixture;

namespace Vandrel.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>Camera set-ups: perspective and orthographic, full and partial viewports, screen and texture targets.</summary>
    public static TheoryData<string> Rigs => new() { "plain", "turned", "ortho", "partial viewport", "texture", "ortho texture partial" };

    /// <summary>
    /// Every name in Rigs needs a case here, or its theories fail with the ArgumentException. Each
    /// call makes its own world, so a test may change the camera freely.
    /// </summary>
    private static Camera BuildRig(string rig)
    {
        var world = NewWorld();
        Camera cam;
        switch (rig)
        {
            case "plain":
                cam = AddCamera(world, Vector3.Zero, Vector3.Zero);
                break;
            case "turned":
                cam = AddCamera(world, new Vector3(3f, 12f, -8f), new Vector3(50f, 30f, 10f));
                cam.FieldOfView = 45f;
                break;
            case "ortho":
                cam = AddCamera(world, new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f));
                cam.Orthographic = true;
                cam.OrthographicSize = 7f;
                break;
            case "partial viewport":
                cam = AddCamera(world, new Vector3(-2f, 5f, -10f), new Vector3(20f, -15f, 0f));
                cam.Viewport = new ViewportRect(0.5f, 0.25f, 0.5f, 0.5f);
                break;
            case "texture":
                cam = AddCamera(world, new Vector3(1f, 1f, 1f), new Vector3(0f, 180f, 0f));
                // The aspect now comes from the texture, 256 / 128 = 2, and not from the screen.
                cam.TargetTexture = new RenderTexture(256, 128, "fx");
                break;
            case "ortho texture partial":
                cam = AddCamera(world, new Vector3(0f, 3f, -4f), new Vector3(30f, 0f, 0f));
                cam.Orthographic = true;
                cam.OrthographicSize = 2.5f;
                cam.TargetTexture = new RenderTexture(300, 200, "fx");
                // On the 300 by 200 texture this is a pixel rectangle at (30, 20), 180 wide and
                // 140 high: the viewport's y counts from the bottom, the pixel's from the top, so
                // 200 * (1 - 0.2 - 0.7) = 20.
                cam.Viewport = new ViewportRect(0.1f, 0.2f, 0.6f, 0.7f);
                break;
            default: throw new ArgumentException(rig);
        }
        return cam;
    }

    /// <summary>Points in front of each rig, spread over its view.</summary>
    private static IEnumerable<Vector3> PointsInFront(Camera cam)
    {
        // The sideways offsets are multiplied by the depth, so a perspective camera sees each x
        // and y pair at one angle for all three depths. At depth 120 x reaches -54, far outside an
        // orthographic view of size 7, so the mapping has to hold beyond the viewport too.
        float[] vs = { 0.05f, 0.5f, 0.93f };
        float[] depths = { 0.5f, 7f, 120f };
        foreach (var x in vs)
            foreach (var y in vs)
                foreach (var d in depths)
                    yield return cam.ViewSpaceToWorld(new Vector3((x - 0.5f) * d, (y - 0.4f) * d, d));
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void World_to_screen_and_back_returns_the_point(string rig)
    {
        var cam = BuildRig(rig);
        foreach (var p in PointsInFront(cam))
        {
            // The Z of the result is handed back to the inverse below; without it a pixel would
            // stand for a whole ray.
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f, $"{rig}: {p} is in front but got depth {s.Z}");
            Near(p, cam.ScreenToWorldPoint(s), 1e-3f, $"{rig} screen round trip");
            Near(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)), 1e-3f, $"{rig} viewport round trip");
        }
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Screen_points_agree_with_the_matrices_the_window_draws_with(string rig)
    {
        var cam = BuildRig(rig);
        var vp = cam.ViewProjectionMatrix;
        var r = cam.PixelRect;
        foreach (var p in PointsInFront(cam))
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            // The divide by W gives coordinates from -1 to 1 with y up. Pixel rows count
            // downwards, so y is flipped: ny = 1 lands on r.Y and ny = -1 on r.Y + r.Height.
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            var expected = new Vector2(r.X + (nx + 1f) * 0.5f * r.Width, r.Y + (1f - (ny + 1f) * 0.5f) * r.Height);
            var s = cam.WorldToScreenPoint(p);
            Near(new Vector3(expected, 0f), new Vector3(s.X, s.Y, 0f), 1e-3f, $"{rig} pixel of {p}");
            // Orthographic cameras are left out because their W stays 1 at every depth.
            if (!cam.Orthographic) Near(s.Z, clip.W, 1e-3f * MathF.Max(1f, s.Z), $"{rig} w is the depth");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clip_depth_runs_from_minus_one_at_near_to_plus_one_at_far(bool ortho)
    {
        var cam = BuildRig("turned");
        cam.Orthographic = ortho;
        cam.Near = 0.5f;
        cam.Far = 200f;
        // Depth is given in view space and turned into a world point first, so the camera's own
        // position and rotation take part in the result.
        float Ndc(float depth)
        {
            var clip = Vector4.Transform(new Vector4(cam.ViewSpaceToWorld(new Vector3(0.1f, -0.2f, depth)), 1f), cam.ViewProjectionMatrix);
            return clip.Z / clip.W;
        }
        Near(-1f, Ndc(0.5f), 1e-4f, "near");
        Near(1f, Ndc(200f), 1e-3f, "far");
        // Only the order is compared, since perspective depth does not grow evenly between the
        // planes.
        Assert.True(Ndc(10f) < Ndc(11f), "depth grows away from the camera");
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(30f, -2f, 0.01f, true)]
    [InlineData(1f, 1f, -0.01f, false)]
    [InlineData(0f, 100f, -200f, false)]
    public void Points_behind_the_camera_get_a_negative_depth(float x, float y, float z, bool inFront)
    {
        var cam = BuildRig("turned");
        var p = cam.ViewSpaceToWorld(new Vector3(x, y, z));
        Assert.Equal(inFront, cam.WorldToScreenPoint(p).Z > 0f);
        Assert.Equal(inFront, cam.WorldToViewportPoint(p).Z > 0f);
        // The size of the depth counts as well as its sign. The row with x = 30 and z = 0.01 shows
        // that a large sideways offset must not leak into it.
        Near(z, cam.WorldToScreenPoint(p).Z, 1e-3f * MathF.Max(1f, MathF.Abs(z)), "depth");
    }

    [Fact]
    public void Viewport_corners_span_the_field_of_view()
    {
        var world = NewWorld();
        world.Screen.SetSize(800, 600);
        var cam = AddCamera(world, new Vector3(4f, 9f, -3f), new Vector3(35f, 70f, 0f));
        cam.FieldOfView = 50f;
        Vector3 Dir(float x, float y) => cam.ViewportPointToRay(new Vector2(x, y)).Direction;

        // The rays through the middle of the bottom and top edges enclose the full vertical angle.
        Near(50f, MathUtil.Angle(Dir(0.5f, 0f), Dir(0.5f, 1f)), 1e-2f, "vertical field of view");
        // The aspect scales the tangent of the half angle, not the angle: tan 25° is 0.466, times
        // 4/3 is 0.622, which gives about 63.7° across and not 66.7°.
        float horizontal = 2f * MathF.Atan(MathF.Tan(25f * MathUtil.Deg2Rad) * 800f / 600f) * MathUtil.Rad2Deg;
        Near(horizontal, MathUtil.Angle(Dir(0f, 0.5f), Dir(1f, 0.5f)), 1e-2f, "horizontal field of view");

        // Corners at depth d lie on the frustum edges: centre ± half width along right, ± half height along up.
        const float d = 20f;
        // At depth 20 the half height is about 9.33 and the half width about 12.43.
        float hh = d * MathF.Tan(25f * MathUtil.Deg2Rad), hw = hh * 800f / 600f;
        var t = cam.Transform;
        var centre = t.Position + t.Forward * d;
        Near(centre - t.Right * hw - t.Up * hh, cam.ViewportToWorldPoint(new Vector3(0f, 0f, d)), 1e-4f, "bottom left");
        Near(centre + t.Right * hw - t.Up * hh, cam.ViewportToWorldPoint(new Vector3(1f, 0f, d)), 1e-4f, "bottom right");
        Near(centre - t.Right * hw + t.Up * hh, cam.ViewportToWorldPoint(new Vector3(0f, 1f, d)), 1e-4f, "top left");
        Near(centre + t.Right * hw + t.Up * hh, cam.ViewportToWorldPoint(new Vector3(1f, 1f, d)), 1e-4f, "top right");

        // Screen pixels are counted from the top left: the top-left corner is pixel (0, 0).
        var topLeft = cam.WorldToScreenPoint(centre - t.Right * hw + t.Up * hh);
        Near(new Vector3(0f, 0f, d), topLeft, 1e-3f, "top-left pixel");
        var bottomRight = cam.WorldToScreenPoint(centre + t.Right * hw - t.Up * hh);
        // The far corner is (800, 600) and not (799, 599): screen points are continuous positions,
        // and this is the outer edge of the last pixel.
        Near(new Vector3(800f, 600f, d), bottomRight, 1e-3f, "bottom-right pixel");
    }

    [Fact]
    public void Orthographic_viewport_corners_are_the_size_apart()
    {
        var world = NewWorld();
        world.Screen.SetSize(1000, 500);
        var cam = AddCamera(world, new Vector3(0f, 30f, 0f), new Vector3(90f, 0f, 0f));
        cam.Orthographic = true;
        // The size is half the view's height. The screen is twice as wide as high, so the view
        // reaches 6 up and down and 12 to each side.
        cam.OrthographicSize = 6f;
        // The camera is 30 above the origin, so a depth of 30 lands on y = 0.
        var bl = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 30f));
        var tr = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 30f));
        // Looking straight down with no yaw: right is +X, up is +Z.
        Near(new Vector3(-12f, 0f, -6f), bl, 1e-4f, "bottom left on the ground");
        Near(new Vector3(12f, 0f, 6f), tr, 1e-4f, "top right on the ground");
        // An off-centre point is used because a perspective camera would tilt this ray.
        var ray = cam.ViewportPointToRay(new Vector2(0.25f, 0.75f));
        Near(new Vector3(0f, -1f, 0f), ray.Direction, 1e-5f, "orthographic rays are parallel");
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Screen_rays_pass_through_the_world_point_of_that_pixel(string rig)
    {
        var cam = BuildRig(rig);
        foreach (var p in PointsInFront(cam))
        {
            var s = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            float miss = DistanceToRay(ray, p, out float along);
            // The allowed miss grows with depth, to 0.24 at depth 120, since a small error in the
            // direction widens along the ray.
            Assert.True(miss < 2e-3f * MathF.Max(1f, s.Z), $"{rig}: the ray through pixel {s} misses {p} by {miss}");
            Assert.True(along > 0f, $"{rig}: {p} lies behind the ray's start");
            // The origin is turned back into a viewport point to read its depth, which must be the
            // near distance and not zero as at the eye.
            Near(cam.Near, cam.WorldToViewportPoint(ray.Origin).Z, 1e-3f, $"{rig}: rays start on the near plane");
        }
    }

    [Fact]
    public void A_point_behind_the_camera_on_the_viewport_line_gives_the_forward_ray()
    {
        // Edge spawns: the point 10 units behind the camera through a viewport point, mirrored through the eye.
        var world = NewWorld();
        var cam = AddCamera(world, new Vector3(0f, 25f, -15f), new Vector3(60f, 0f, 0f));
        // Each point lies 0.1 outside one edge: left, right, top and bottom in turn.
        foreach (var v in new[] { new Vector2(-0.1f, 0.3f), new Vector2(1.1f, 0.8f), new Vector2(0.42f, 1.1f), new Vector2(0.5f, -0.1f) })
        {
            // A negative depth puts the point on the far side of the eye, on the same line. The
            // vector from it to the camera therefore runs along the viewport ray.
            var behind = cam.ViewportToWorldPoint(new Vector3(v, -10f));
            var along = cam.Transform.Position - behind;
            Near(cam.ViewportPointToRay(v).Direction, Vector3.Normalize(along), 1e-4f, $"viewport {v}");
            // The 10 units are measured along the camera's forward axis; the vector itself is
            // longer for an off-centre point.
            Near(10f, Vector3.Dot(along, cam.Transform.Forward), 1e-3f, "10 units behind");
        }
    }

    [Fact]
    public void Screen_point_to_ground_meets_the_plane_or_says_it_does_not()
    {
        var world = NewWorld();
        world.Screen.SetSize(600, 600);
        var cam = AddCamera(world, new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        // From height 10 and pitched 45° down, the centre ray goes 10 forward while it drops 10,
        // from z = -10 to the origin.
        Assert.True(cam.ScreenPointToGround(new Vector2(300f, 300f), 0f, out var hit));
        Near(Vector3.Zero, hit, 1e-4f, "centre of the screen");
        // With the ground at 2 the ray drops only 8, so it also goes 8 forward and ends at z = -2.
        Assert.True(cam.ScreenPointToGround(new Vector2(300f, 300f), 2f, out hit));
        Near(new Vector3(0f, 2f, -2f), hit, 1e-4f, "raised ground");
        // Tilted 20° down, the top of a 60° view points 10° above the horizon: it never meets the ground.
        cam.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        Assert.False(cam.ScreenPointToGround(new Vector2(300f, 0f), 0f, out _));
        // The bottom edge looks 20° + 30° = 50° down, and 10 / tan 50° is about 8.39, so the hit
        // is near z = -1.61.
        Assert.True(cam.ScreenPointToGround(new Vector2(300f, 600f), 0f, out hit));
        Near(new Vector3(0f, 0f, -10f + 10f / MathF.Tan(50f * MathUtil.Deg2Rad)), hit, 1e-4f, "bottom of the screen, 50° down");
    }

    [Fact]
    public void Resizing_the_screen_changes_the_aspect_and_the_pixels()
    {
        var world = NewWorld();
        var cam = AddCamera(world, Vector3.Zero, Vector3.Zero);
        Near(540f / 960f, cam.Aspect, 1e-6f, "default portrait screen");
        var p = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f)); // right edge of the portrait view

        world.Screen.SetSize(1200, 600);
        Near(2f, cam.Aspect, 1e-6f, "landscape");
        // The vertical field of view is kept, so the point's offset from the centre shrinks by
        // 0.5625 / 2 = 0.28125 of the half width: x is about 600 + 0.28125 * 600 = 768.75.
        var s = cam.WorldToScreenPoint(p);
        Assert.InRange(s.X, 600f, 1199f); // the old right edge now falls inside, right of centre
        Near(300f, s.Y, 1e-3f, "still on the middle row");
        Near(1200f, cam.WorldToScreenPoint(cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f))).X, 1e-3f, "new right edge");

        // Half of 1200 by the full 600 is a square.
        cam.Viewport = new ViewportRect(0f, 0f, 0.5f, 1f);
        Near(1f, cam.Aspect, 1e-6f, "half the screen wide");

        cam.TargetTexture = new RenderTexture(300, 100);
        // The half-width viewport is dropped first; kept, it would make the aspect 1.5 on this
        // texture.
        cam.Viewport = ViewportRect.Full;
        Near(3f, cam.Aspect, 1e-6f, "a render texture has its own aspect");
        world.Screen.SetSize(500, 1000);
        Near(3f, cam.Aspect, 1e-6f, "and ignores the screen");
    }

    [Fact]
    public void Pixel_rect_counts_from_the_top_left_and_is_cut_to_the_target()
    {
        var world = NewWorld();
        world.Screen.SetSize(1000, 800);
        var cam = AddCamera(world, Vector3.Zero, Vector3.Zero);
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.25f); // bottom-right quarter-height strip
        var r = cam.PixelRect;
        Assert.Equal((500f, 600f, 500f, 200f), (r.X, r.Y, r.Width, r.Height));
        // Only the part inside the target counts. Across, 0.75 to 1.75 is cut at 1, leaving 250
        // pixels from 750; upwards, -0.5 to 0.5 is cut at 0, leaving the lower 400 rows, which
        // start at row 400.
        cam.Viewport = new ViewportRect(0.75f, -0.5f, 1f, 1f);
        r = cam.PixelRect;
        Assert.Equal((750f, 400f, 250f, 400f), (r.X, r.Y, r.Width, r.Height));
    }

    [Theory]
    [InlineData("fov", 0f)]
    [InlineData("fov", 180f)]
    [InlineData("fov", float.NaN)]
    [InlineData("near", 0f)]
    [InlineData("far", 0.1f)]
    [InlineData("ortho", 0f)]
    public void Bad_lens_values_fail_with_the_camera_named(string which, float value)
    {
        var world = NewWorld();
        var cam = AddCamera(world, Vector3.Zero, Vector3.Zero, "Broken Cam");
        // Assigning the bad value must not throw, as these lines run outside Assert.Throws; the
        // failure is expected when the projection matrix is read.
        switch (which)
        {
            case "fov": cam.FieldOfView = value; break;
            case "near": cam.Near = value; break;
            case "far": cam.Far = value; break;
            // The size is tested on an orthographic camera, so the mode is switched on as well.
            case "ortho": cam.Orthographic = true; cam.OrthographicSize = value; break;
        }
        var ex = Assert.Throws<InvalidOperationException>(() => cam.ProjectionMatrix);
        Assert.Contains("Broken Cam", ex.Message);
        // The invariant culture fixes the text looked for as 0.1, where some cultures would write
        // 0,1.
        Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message);
    }

    [Fact]
    public void Culling_mask_selects_layers()
    {
        var cam = AddCamera(NewWorld(), Vector3.Zero, Vector3.Zero);
        // Layers 0 and 31 are the lowest and highest bits of a 32-bit mask, and a new camera sees
        // both.
        Assert.True(cam.Sees(0) && cam.Sees(31));
        cam.CullingMask = 1 << 5;
        Assert.True(cam.Sees(5));
        Assert.False(cam.Sees(4));
        // A layer beyond the 32 bits must give false and not throw.
        Assert.False(cam.Sees(32));
    }
}
