/*
 * Checks that the interface's per-frame work leaves nothing for the garbage collector, both for a
 * scene that stays as it is and for elements shown for the first time. Each test builds a scene,
 * lets it run or draw so that buffers reach their size, and then measures a block that must report
 * zero bytes. Where a first showing is measured, a factory builds a new scene and returns the
 * block to measure, because an element can be shown for the first time only once.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class UiFrameCostTests
{
    [Fact]
    public void Laying_out_drawing_and_pointing_at_an_unchanged_interface_allocates_nothing()
    {
        // The scene mixes sliced, radially filled and plain images, a group alpha, coloured text
        // with a sprite and wide characters, a button and a slider, so that many drawing paths are
        // covered by one measurement.
        var f = new UiFixture();
        var panel = Ui.CreateImage("Panel", f.Canvas.Transform, new Vector2(800, 600), BuiltInSprites.Rounded);
        panel.Type = ImageType.Sliced;
        panel.Entity.AddComponent<CanvasGroup>().Alpha = 0.9f;
        Ui.CreateText("Price", panel.Transform, "<color=#FFD700>140</color> <sprite=0> 等级 3", 40, new Vector2(500, 80));
        var button = Ui.CreateButton("Buy", panel.Transform, new Vector2(300, 100), "Buy", anchoredPosition: new Vector2(0, -200));
        button.OnClick.AddListener(() => { });
        var cooldown = Ui.CreateImage("Cooldown", panel.Transform, new Vector2(100, 100), BuiltInSprites.Circle, anchoredPosition: new Vector2(300, 200));
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillAmount = 0.3f;
        Ui.CreateSlider("Bar", panel.Transform, new Vector2(400, 30), anchoredPosition: new Vector2(0, 200));
        var ui = f.Ui_;
        var p = button.Rect!.ScreenPosition;

        // Three frames with the pointer up, down and up again make a full click on the button. The
        // work of a first press, release and draw is thus done before measuring starts.
        for (int i = 0; i < 3; i++) { f.Pointer(p, i == 1); ui.BuildDrawList(); }
        long allocated = Allocation.Quietest(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                ((IFrameSystem)ui).EarlyUpdate();
                ui.BuildDrawList();
                // The tested point wanders up to 49 pixels sideways, so the raycast isn't repeated
                // on one spot.
                ui.RaycastTop(p + new Vector2(i, 0));
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_text_made_ahead_and_shown_for_the_first_time_allocates_nothing()
    {
        // Damage numbers and labels are made ahead in stocks and shown later: their first draw parses
        // and lays them out. A first batch raises the draw list to its size and is hidden again.
        long bytes = Allocation.QuietestFresh(() =>
        {
            var f = new UiFixture();
            var ui = f.Ui_;
            var first = new List<Text>();
            var later = new List<Text>();
            for (int i = 0; i < 20; i++)
            {
                first.Add(Ui.CreateText("First", f.Canvas.Transform, "17", 40, new Vector2(120, 60), new Vector2(i * 10, 0)));
                // The text starts empty and hidden, and its value is set inside the measured
                // block, so parsing and layout of "42" fall into the measurement.
                var t = Ui.CreateText("Later", f.Canvas.Transform, "", 40, new Vector2(120, 60), new Vector2(i * 10, 100));
                t.Entity.SetActive(false);
                later.Add(t);
            }
            // Drawing 20 texts of two characters sizes the draw list for the later batch, which
            // has the same count and length.
            ui.BuildDrawList();
            foreach (var t in first) t.Entity.SetActive(false);
            ui.BuildDrawList();
            return () =>
            {
                for (int i = 0; i < later.Count; i++)
                {
                    later[i].Value = "42";
                    later[i].Entity.SetActive(true);
                }
                ui.BuildDrawList();
            };
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Unlike the test before, no earlier frame shows the full number. Just 4 of the 600 canvases
    /// are active during the warm-up, so 8 images are drawn before and 1200 after, and the room for
    /// them must already exist when the canvases have been made.
    /// </summary>
    [Fact]
    public void A_crowd_of_canvases_made_hidden_and_shown_together_allocates_nothing()
    {
        // A crowd's health bars: each a canvas of its own with two images, made hidden with the crowd
        // and shown as its enemies are hit, at last more of them at once than ever before.
        long bytes = Allocation.QuietestFresh(() =>
        {
            var f = new UiFixture();
            var ui = f.Ui_;
            var bars = new List<Canvas>();
            for (int i = 0; i < 600; i++)
            {
                // Sort orders 0, 1 and 2 alternate, so the canvases aren't created in drawing
                // order.
                var canvas = Ui.CreateCanvas(f.World, "Bar", sortOrder: i % 3);
                Ui.CreateImage("Back", canvas.Transform, new Vector2(100, 12), BuiltInSprites.Rounded, anchoredPosition: new Vector2(i % 10, i / 10)).RaycastTarget = false;
                Ui.CreateImage("Fill", canvas.Transform, new Vector2(90, 8), BuiltInSprites.Circle, anchoredPosition: new Vector2(i % 10, i / 10)).RaycastTarget = false;
                canvas.Entity.SetActive(i < 4);
                bars.Add(canvas);
            }
            f.World.Step(1f / 60f);
            ui.BuildDrawList();
            return () =>
            {
                // Enumerating a List uses a struct enumerator, so the loop adds no bytes of its
                // own.
                foreach (var bar in bars) bar.Entity.SetActive(true);
                f.World.Step(1f / 60f);
                ui.BuildDrawList();
            };
        });
        Assert.Equal(0, bytes);
    }
}
