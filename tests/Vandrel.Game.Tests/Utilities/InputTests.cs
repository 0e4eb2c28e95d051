/*
 * Checks the input helpers and the components fed by them: direction keys, pointer queries,
 * swipes, ray probes and dragging over a surface. Input is written to the world frame by frame,
 * BeginFrame first, and the static KInput then reads it directly, while KSwipes, the ray component
 * and the drag need a Step to act on it. Swipes come back through the static SwipeHappened event,
 * so a test subscribes before it moves the pointer.
 */
using System.Numerics;
using Kestrow.Platform;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Utilities;

public class InputTests
{
    /// <summary>
    /// Opens a new input frame and marks the keys as down. No step follows, so the queries read the
    /// frame just written.
    /// </summary>
    private static void Hold(World w, params Key[] keys)
    {
        w.Input.BeginFrame();
        foreach (var k in keys) w.Input.SetKey(k, true);
    }

    /// <summary>
    /// Opposite keys do not cancel out: right wins over left and down over up. With is3d the up and
    /// down axis moves from y to z, so Up and Down held together give z = -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Left, Key.Right }, false, 1f, 0f, 0f)]
    [InlineData(new[] { Key.Up, Key.Down }, false, 0f, -1f, 0f)]
    [InlineData(new[] { Key.Up, Key.Down }, true, 0f, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.W }, false, -1f, 1f, 0f)]
    [InlineData(new[] { Key.D, Key.S }, true, 1f, 0f, -1f)]
    [InlineData(new Key[0], true, 0f, 0f, 0f)]
    public void Arrow_key_vector(Key[] held, bool is3d, float x, float y, float z)
    {
        using var f = GameFixture.Create();
        Hold(f.World, held);
        Assert.Equal(new Vector3(x, y, z), KInput.GetDirectionVectorFromArrowKeys(false, is3d));
    }

    [Fact]
    public void Each_held_direction_runs_its_callback_in_order()
    {
        using var f = GameFixture.Create();
        Hold(f.World, Key.Left, Key.Right, Key.Up);
        var calls = new List<string>();
        // Unlike the vector, where right overrides left, the callbacks for both held keys run.
        // Down is not held, so its callback may be null.
        KInput.GetDirectionVectorFromArrowKeys(false, () => calls.Add("left"), () => calls.Add("right"), () => calls.Add("up"), null);
        Assert.Equal(new[] { "left", "right", "up" }, calls);
    }

    [Fact]
    public void Pointer_queries_follow_the_frame_input()
    {
        using var f = GameFixture.Create();
        f.World.Input.BeginFrame();
        f.World.Input.SetPointer(new Vector2(5, 6), true);
        // In the frame the button goes down, both the one-time press and the continuing hold are
        // true.
        Assert.True(KInput.IsMousePressed && KInput.IsMousePressing);
        Assert.Equal(new Vector2(5, 6), KInput.MousePosition);
        f.World.Input.BeginFrame();
        f.World.Input.SetPointer(new Vector2(5, 6), false);
        Assert.True(KInput.IsMouseReleased);
        Assert.False(KInput.IsMouseOverGameObject);
    }

    /// <summary>
    /// Presses at x = 100, moves right one pixel per frame and releases at the last position. The
    /// returned list fills through the event while the frames are stepped.
    /// </summary>
    private static List<SwipeData> DragRight(GameFixture f, int pixels, bool onlyAfterRelease = false)
    {
        var swipes = new List<SwipeData>();
        KSwipes.SwipeHappened += swipes.Add;
        var detector = f.Add<KSwipes>("Swipes");
        detector.detectSwipeOnlyAfterRelease = onlyAfterRelease;
        var input = f.World.Input;
        input.BeginFrame();
        input.SetPointer(new Vector2(100, 300), true);
        f.World.Step(1f / 60f);
        for (int i = 1; i <= pixels; i++)
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(100 + i, 300), true);
            f.World.Step(1f / 60f);
        }
        input.BeginFrame();
        input.SetPointer(new Vector2(100 + pixels, 300), false);
        f.World.Step(1f / 60f);
        return swipes;
    }

    [Fact]
    public void A_long_drag_raises_one_swipe_per_threshold_travelled()
    {
        using var f = GameFixture.Create();
        var swipes = DragRight(f, 25);
        // A swipe is raised at 111, 11 pixels from the press, and measuring starts again there,
        // which gives the next at 122. The 3 pixels left up to 125 are too few for a third.
        Assert.Equal(2, swipes.Count);
        Assert.All(swipes, s => Assert.Equal(SwipeDirection.Right, s.direction));
        Assert.Equal(new Vector2(111, 300), swipes[0].startPosition);
        Assert.Equal(new Vector2(122, 300), swipes[1].startPosition);
    }

    [Fact]
    public void Detecting_only_after_release_gives_one_swipe()
    {
        using var f = GameFixture.Create();
        var swipes = DragRight(f, 25, onlyAfterRelease: true);
        // The same 25 pixels count as one swipe here, since the distance is judged once at the
        // release.
        Assert.Single(swipes);
    }

    [Fact]
    public void A_drag_towards_the_top_of_the_screen_is_up()
    {
        using var f = GameFixture.Create();
        var swipes = new List<SwipeData>();
        KSwipes.SwipeHappened += swipes.Add;
        f.Add<KSwipes>("Swipes");
        var input = f.World.Input;
        input.BeginFrame();
        input.SetPointer(new Vector2(100, 300), true);
        f.World.Step(1f / 60f);
        input.BeginFrame();
        // Screen y grows downwards, so going from 300 to 280 is up. The 20 pixels of height
        // outweigh the 2 sideways. Move and release arrive in the same frame.
        input.SetPointer(new Vector2(102, 280), false);
        f.World.Step(1f / 60f);
        Assert.Equal(SwipeDirection.Up, Assert.Single(swipes).direction);
    }

    [Fact]
    public void Angular_hits_and_their_plain_average_angle()
    {
        using var f = GameFixture.Create();
        var t = f.Entity("Probe").Transform;
        // With nothing to hit the average is null, not 0, because 0 would mean a hit straight
        // ahead.
        Assert.Null(KRay.GetAverageHitAngle(t, Vector3.UnitZ, 5f, ~0, 4));
        // Walls along +Z (0°) and along -X (270° turned about the vertical in a left-handed world).
        f.Entity("Front").At(new Vector3(0, 0, 2)).AddComponent<BoxCollider>();
        f.Entity("Left").At(new Vector3(-2, 0, 0)).AddComponent<BoxCollider>();
        Assert.Equal(2, KRay.GetHitAngular(t, Vector3.UnitZ, 5f, ~0, 4).Length);
        // The average is arithmetic and does not wrap around the circle: (0 + 270) / 2 = 135,
        // although the direction midway between the two walls is 315.
        Assert.Equal(135f, KRay.GetAverageHitAngle(t, Vector3.UnitZ, 5f, ~0, 4)!.Value, 3);
        Assert.True(KRay.IsHitAngular(t, Vector3.UnitZ, 5f, ~0, 4));
    }

    /// <summary>
    /// A delay of 3 checks on frames 0, 3 and 6, a negative delay checks on every frame, and 0
    /// switches the checks off.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 0, 3, 6 })]
    [InlineData(-1f, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(0f, new int[0])]
    public void Ray_component_checks_on_its_frames(float delay, int[] frames)
    {
        using var f = GameFixture.Create();
        var ray = f.Add<Kestrow.KRay>("Eye");
        ray._checkFramesDelay = delay;
        ray._distance = 10f;
        ray._layer = ~0;
        var wall = f.Entity("Wall").At(new Vector3(0, 0, 5));
        wall.AddComponent<BoxCollider>();
        // Before every frame the wall is made the opposite of what the ray saw last, so every check flips IsHit.
        var checkedFrames = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            bool before = ray.IsHit;
            wall.SetActive(!before);
            f.World.Step(0.02f);
            // An unchanged IsHit means that no check ran in this step. The frame count is read
            // after the step and is still 0 for the first one.
            if (ray.IsHit != before) checkedFrames.Add(f.World.Time.FrameCount);
        }
        Assert.Equal(frames, checkedFrames);
    }

    [Fact]
    public void Dragging_moves_the_entity_to_the_surface_point_under_the_pointer()
    {
        using var f = GameFixture.Create();
        // A camera straight above (3, 0, 4) looking down on a ground whose top is at height 0.
        var cam = f.Add<Camera>("Camera");
        cam.Transform.Position = new Vector3(3, 10, 4);
        cam.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        var ground = f.Entity("Ground").At(new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        ground.Size = new Vector3(40, 1, 40);
        var e = f.Entity("Box");
        var body = e.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity, so the position checked below comes from the
        // drag.
        body.IsKinematic = true;
        var drag = e.AddComponent<Kestrow.DragByMouseOnSurface>();
        drag._surface = ~0;
        drag._offset = new Vector3(0, 1, 0);
        var input = f.World.Input;
        input.BeginFrame();
        input.SetPointer(new Vector2(270, 480), true);
        // The click is delivered by hand; the step afterwards is what moves the entity.
        drag.OnClickDown();
        Assert.True(drag.IsDragging && (body.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation);
        f.World.Step(1f / 60f);
        // The pointer's ray runs straight down from the camera and meets the ground at (3, 0, 4);
        // the offset lifts the entity by 1 to (3, 1, 4).
        Assert.True(Vector3.Distance(new Vector3(3, 1, 4), e.Transform.Position) < 1e-3f, e.Transform.Position.ToString());
        input.BeginFrame();
        input.SetPointer(new Vector2(270, 480), false);
        f.World.Step(1f / 60f);
        Assert.False(drag.IsDragging);
        // Rotation was frozen for the drag, and the release must give back the constraints the
        // body had before, here None.
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
    }
}
