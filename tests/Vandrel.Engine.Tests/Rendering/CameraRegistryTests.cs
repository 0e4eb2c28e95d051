/*
 * Checks which camera a world treats as its main one, the order in which cameras draw, and that
 * the registry behind both follows changes. Each test builds its own world, adds cameras through
 * Cam, then changes depth, target, enabled state or scene and asks Camera.Main or
 * CameraRegistry.Of(w) again. Most changes must show at the next query without a frame being
 * stepped; destroying an entity needs a Step first.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Rendering.CameraFixture;

namespace Vandrel.Engine.Tests.Rendering;

public class CameraRegistryTests
{
    /// <summary>
    /// Creation order matters to the callers, since it settles ties between equal depths. A null
    /// target makes a screen camera, a texture one that draws off screen.
    /// </summary>
    private static Camera Cam(World w, string name, int depth, RenderTexture? target = null)
    {
        var c = AddCamera(w, Vector3.Zero, Vector3.Zero, name);
        c.Depth = depth;
        c.TargetTexture = target;
        return c;
    }

    [Fact]
    public void Main_is_the_deepest_enabled_screen_camera()
    {
        var w = NewWorld();
        Assert.Null(Camera.Main(w));
        var a = Cam(w, "A", 0);
        var b = Cam(w, "B", 5);
        var fx = Cam(w, "FX", 50, new RenderTexture(64, 64, "fx"));
        Assert.Same(b, Camera.Main(w)); // the texture camera never becomes the main one

        b.Enabled = false;
        Assert.Same(a, Camera.Main(w));
        b.Enabled = true;
        b.Entity.SetActive(false);
        Assert.Same(a, Camera.Main(w));
        b.Entity.SetActive(true);
        Assert.Same(b, Camera.Main(w));

        w.Destroy(b.Entity);
        Assert.Same(b, Camera.Main(w)); // destruction takes effect at the end of the frame
        // Finishing one frame carries out the pending destruction, so the main camera falls back
        // from B at depth 5 to A at depth 0.
        w.Step(1);
        Assert.Same(a, Camera.Main(w));
        _ = fx;
    }

    [Fact]
    public void Equal_depths_go_to_the_earliest_created_camera()
    {
        var w = NewWorld();
        var first = Cam(w, "first", 1);
        var second = Cam(w, "second", 1);
        first.Enabled = false;
        first.Enabled = true; // enabled again later, still created first
        Assert.Same(first, Camera.Main(w));
        second.Depth = 2;
        Assert.Same(second, Camera.Main(w));
    }

    [Fact]
    public void Draw_order_puts_texture_cameras_first_then_depth_then_creation()
    {
        var w = NewWorld();
        var tex = new RenderTexture(32, 32);
        var main = Cam(w, "main", 0);
        var overlay = Cam(w, "overlay", 3);
        var fxLate = Cam(w, "fx late", 9, tex);
        var fxEarly = Cam(w, "fx early", -4, tex);
        var background = Cam(w, "background", -1);
        var twin = Cam(w, "main twin", 0);

        // A local function so that each call queries the registry afresh after the changes made
        // between the checks.
        string Order()
        {
            var names = new List<string>();
            foreach (var c in CameraRegistry.Of(w).CamerasInDrawOrder) names.Add(c.Entity.Name);
            return string.Join(", ", names);
        }

        Assert.Equal("fx early, fx late, background, main, main twin, overlay", Order());
        overlay.Depth = -10;
        // Losing its texture moves this camera into the screen group, where depth 9 puts it last,
        // while overlay at -10 now leads that group.
        fxLate.TargetTexture = null;
        Assert.Equal("fx early, overlay, background, main, main twin, fx late", Order());
        main.Enabled = false;
        Assert.Equal("fx early, overlay, background, main twin, fx late", Order());
        _ = fxEarly; _ = background; _ = twin;
    }

    [Fact]
    public void Querying_the_registry_allocates_nothing()
    {
        var w = NewWorld();
        // Depths run from 6 down to 1, against creation order, and cameras 0 and 3 get textures,
        // so the list needs real sorting.
        for (int i = 0; i < 6; i++) Cam(w, "c" + i, 6 - i, i % 3 == 0 ? new RenderTexture(8, 8) : null);
        for (int i = 0; i < 3; i++) AddVirtual(w, "v" + i, i);
        var registry = CameraRegistry.Of(w);
        // Asking everything once beforehand keeps one-off work, such as sorting or growing a
        // buffer, out of the measured calls.
        _ = registry.CamerasInDrawOrder;
        _ = Camera.Main(w);
        _ = registry.HighestPriority;

        int seen = 0;
        long allocated = Allocation.Quietest(() =>
        {
            for (int k = 0; k < 100; k++)
            {
                foreach (var c in registry.CamerasInDrawOrder) seen += c.Depth;
                if (Camera.Main(w) != null) seen++;
                if (registry.HighestPriority != null) seen++;
            }
        });
        // Using the sum keeps the loop from being empty work: the depths add up to 21, and two
        // non-null answers make 23 per round.
        Assert.True(seen != 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Scene_loads_clear_the_registry()
    {
        var w = NewWorld();
        w.Scenes.Add("one", world => { Cam(world, "one cam", 0); AddVirtual(world, "one v", 10); });
        w.Scenes.Add("two", world => Cam(world, "two cam", 0));
        w.Scenes.LoadNow("one");
        Assert.Equal("one cam", Camera.Main(w)!.Entity.Name);
        w.Scenes.LoadNow("two");
        // Both scene cameras have depth 0, so a leftover "one cam" would win the tie as the
        // earlier one and fail here.
        Assert.Equal("two cam", Camera.Main(w)!.Entity.Name);
        Assert.Equal(1, CameraRegistry.Of(w).CameraCount);
        Assert.Equal(0, CameraRegistry.Of(w).VirtualCameras.Length);
    }
}
