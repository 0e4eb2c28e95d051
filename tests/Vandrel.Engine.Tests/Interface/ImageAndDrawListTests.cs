/*
 * Checks the draw list that BuildDrawList makes from canvases, images and labels: its triangles,
 * text runs, colours and order. Tests set up controls on a UiFixture, build the list, and build it
 * again after a change. Area and Centroid reduce the triangles to a number or a point, so the fill
 * tests do not depend on how a shape was cut up. Order is read from the sprite names of the
 * commands or from colours in the vertices. The last test covers sprites and their library without
 * a canvas.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class ImageAndDrawListTests
{
    /// <summary>
    /// Takes three vertices per triangle and adds half the absolute cross product of two sides. The
    /// absolute value makes the winding irrelevant, but triangles that overlap count twice, so a
    /// fill that drew a piece double would show as too large.
    /// </summary>
    private static float Area(ReadOnlySpan<UiVertex> v)
    {
        float sum = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    /// <summary>
    /// Averages the centres of the triangles weighted by area, so cutting a shape into more
    /// triangles does not move the result. It divides by the total area and therefore needs at
    /// least one triangle that is not flat.
    /// </summary>
    private static Vector2 Centroid(ReadOnlySpan<UiVertex> v)
    {
        var sum = Vector2.Zero;
        float total = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            sum += (a + b + c) / 3f * area;
            total += area;
        }
        return sum / total;
    }

    /// <summary>
    /// NaN needs its own case, since Math.Clamp passes it through unchanged. Here it must become 0,
    /// while infinity is clamped to 1 like any large value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_0_to_1(float set, float expected)
    {
        var f = new UiFixture();
        var image = Ui.CreateImage("Fill", f.Canvas.Transform, new Vector2(100, 100));
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// At eighths of a turn the cut runs through a corner or the middle of an edge, so each eighth
    /// of the 200 by 200 square is a triangle of 100 × 100 / 2 = 5000. Between those angles the
    /// share of area differs from the share of the turn, so other amounts would not fit this
    /// formula.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_of_a_square_covers_its_share_at_each_eighth(float amount)
    {
        var f = new UiFixture();
        var image = Ui.CreateImage("Cooldown", f.Canvas.Transform, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = amount;
        var list = f.Ui_.BuildDrawList();
        Assert.Equal(40000f * amount, Area(list.Vertices), 1);
    }

    // origin, clockwise → which screen quadrant a quarter fill covers (x right of centre, y above centre)
    [Theory]
    [InlineData(FillOrigin.Top, true, true, true)]
    [InlineData(FillOrigin.Top, false, false, true)]
    [InlineData(FillOrigin.Right, true, true, false)]
    [InlineData(FillOrigin.Bottom, true, false, false)]
    [InlineData(FillOrigin.Left, true, false, true)]
    public void A_quarter_radial_fill_starts_at_its_origin_and_turns_its_way(FillOrigin origin, bool clockwise, bool right, bool above)
    {
        var f = new UiFixture();
        var image = Ui.CreateImage("Cooldown", f.Canvas.Transform, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        // A quarter fill covers one quadrant, so its centroid shows which. For Top, clockwise, it
        // is (590, 910) against an image centre of (540, 960): right and above.
        var c = Centroid(f.Ui_.BuildDrawList().Vertices);
        var centre = image.Rect!.ScreenPosition;
        Assert.Equal(right, c.X > centre.X);
        // Screen y grows downwards, so above the centre means a smaller y.
        Assert.Equal(above, c.Y < centre.Y);
    }

    /// <summary>
    /// The image covers x 440 to 640 and y 860 to 1060, and 0.3 of 200 is 60. From the right the
    /// fill starts at 640 - 60 = 580, and from the bottom at 1060 - 60 = 1000. A horizontal fill
    /// with origin Bottom starts from the left.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Bottom, 440f, 860f, 60f, 200f)] // from the left
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 580f, 860f, 60f, 200f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 440f, 1000f, 200f, 60f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 440f, 860f, 200f, 60f)]
    public void Linear_fills_cut_the_rect_from_their_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var image = Ui.CreateImage("Bar", f.Canvas.Transform, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;
        var v = f.Ui_.BuildDrawList().Vertices;
        Span<Vector2> pts = stackalloc Vector2[v.Length];
        // Bounds takes bare points, so the positions are copied out of the vertices first.
        for (int i = 0; i < v.Length; i++) pts[i] = v[i].Position;
        var r = ScreenRect.Bounds(pts);
        // Rounding to whole pixels keeps small float errors from failing the exact comparison.
        Assert.Equal(new ScreenRect(x, y, w, h), new ScreenRect(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
    }

    [Fact]
    public void Sliced_borders_keep_their_size_as_the_image_grows()
    {
        var f = new UiFixture();
        var image = Ui.CreateImage("Panel", f.Canvas.Transform, new Vector2(500, 300), BuiltInSprites.Rounded);
        image.Type = ImageType.Sliced;
        var v = f.Ui_.BuildDrawList().Vertices;
        // Nine pieces of two triangles with three vertices each, 54 in all.
        Assert.Equal(9 * 6, v.Length);
        // The first quad is the top-left corner: the sprite's 24-pixel border at one pixel per unit.
        Span<Vector2> corner = stackalloc Vector2[6];
        for (int i = 0; i < 6; i++) corner[i] = v[i].Position;
        // The 500 by 300 image is centred on (540, 960), so its top-left corner is at (290, 810).
        // The corner stays 24 pixels wide and high whatever the size of the image.
        Assert.Equal(new ScreenRect(290, 810, 24, 24), ScreenRect.Bounds(corner));
    }

    [Fact]
    public void Group_alpha_multiplies_down_into_what_is_drawn_and_alpha_zero_draws_nothing()
    {
        var f = new UiFixture();
        var panel = Ui.CreateStretched("Panel", f.Canvas.Transform);
        panel.Entity.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.CreateStretched("Inner", panel.Transform);
        inner.Entity.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = Ui.CreateImage("Image", inner.Transform, new Vector2(10, 10), color: new Color(1, 1, 1, 0.8f));
        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2. EffectiveAlpha
        // covers the groups only, hence 0.25 below.
        Assert.Equal(0.2f, f.Ui_.BuildDrawList().Vertices[0].Color.A, 4);
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(image.Entity), 4);

        // Ignoring its parents takes the panel's half out of the product: 0.5 × 0.8 = 0.4.
        inner.Entity.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Assert.Equal(0.4f, f.Ui_.BuildDrawList().Vertices[0].Color.A, 4);

        panel.Entity.GetComponent<CanvasGroup>()!.IgnoreParentGroups = false;
        // An alpha of 0 must leave no command at all, not triangles that cannot be seen.
        inner.Entity.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Equal(0, f.Ui_.BuildDrawList().CommandCount);
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_hierarchy_order()
    {
        var f = new UiFixture();
        var top = Ui.CreateCanvas(f.World, "Top", sortOrder: 2);
        // The four images use different sprites, so they cannot share a batch and the sprite name
        // of a command tells which image it draws.
        Ui.CreateImage("OnTop", top.Transform, new Vector2(10, 10), BuiltInSprites.Star);
        var parent = Ui.CreateImage("Parent", f.Canvas.Transform, new Vector2(10, 10), BuiltInSprites.Circle);
        Ui.CreateImage("Child", parent.Transform, new Vector2(10, 10), BuiltInSprites.Heart);
        Ui.CreateImage("Sibling", f.Canvas.Transform, new Vector2(10, 10), BuiltInSprites.Coin);

        var names = new List<string>();
        foreach (var c in f.Ui_.BuildDrawList().Commands) names.Add(c.Sprite!.Name);
        // A child comes straight after its parent and before the parent's next sibling. The canvas
        // with sort order 2 comes last although it was filled first.
        Assert.Equal(new[] { "circle", "heart", "coin", "star" }, names);

        // 3 is above the other canvas's 2, so all images of this canvas move behind the star in
        // the list, and their order among themselves stays.
        f.Canvas.SortOrder = 3;
        names.Clear();
        foreach (var c in f.Ui_.BuildDrawList().Commands) names.Add(c.Sprite!.Name);
        Assert.Equal(new[] { "star", "circle", "heart", "coin" }, names);
    }

    [Theory]
    [InlineData(7, 40)]
    [InlineData(8, 300)]
    public void Many_canvases_draw_world_space_far_to_near_then_by_sort_order_with_ties_in_enable_order(int seed, int count)
    {
        var f = new UiFixture(1000, 1000);
        // The fixture's own canvas is switched off, so that the canvases made below are the ones
        // compared.
        f.Canvas.Enabled = false;
        f.World.CreateEntity("Camera").AddComponent<Camera>().FieldOfView = 90f;
        // A fixed seed gives the same scene on each run, so a failure can be repeated.
        var rng = new Random(seed);
        var canvases = new List<(Canvas Canvas, int Id)>();
        for (int i = 0; i < count; i++)
        {
            Canvas canvas;
            // About one canvas in four is an overlay with sort order 0 to 2. The others stand in
            // the world with order 0 or 1, so ties are frequent in both groups.
            if (rng.Next(4) == 0) canvas = Ui.CreateCanvas(f.World, "Overlay" + i, sortOrder: rng.Next(3));
            else
            {
                // Depths from a short list, so many canvases stand at the same distance.
                var holder = f.World.CreateEntity("Holder" + i, new Vector3(0, 0, 5 + rng.Next(8)));
                canvas = Ui.CreateWorldCanvas(f.World, "World" + i, holder.Transform, new Vector2(10, 10));
                canvas.SortOrder = rng.Next(2);
            }
            // The colour carries the canvas number, with the low part in red and the multiples of
            // 256 in green: number 299 gets red 43 and green 1. The loop over the vertices below
            // turns it back.
            Ui.CreateImage("Mark", canvas.Transform, new Vector2(10, 10), color: new Color(i % 256 / 255f, i / 256 / 255f, 0, 1));
            canvases.Add((canvas, i));
        }
        // Switched off and on again: these go to the end of the enable order.
        for (int i = 0; i < count; i += 5)
        {
            canvases[i].Canvas.Enabled = false;
            canvases[i].Canvas.Enabled = true;
        }

        // The camera entity was created without a position, and distances are measured from the
        // origin to match.
        var camera = Vector3.Zero;
        // Works out the expected order with a separate sort. World canvases come before overlays,
        // and sort order ranks above distance: a world canvas of order 1 at depth 12 draws after
        // one of order 0 at depth 5. Overlays get distance 0, so that key decides nothing among
        // them. The last key is the place in Canvases, which must reflect the switching off and on
        // above.
        var expected = f.Ui_.Canvases
            .Select((c, order) => (Canvas: c, Order: order))
            .OrderBy(x => x.Canvas.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1)
            .ThenBy(x => x.Canvas.SortOrder)
            .ThenByDescending(x => x.Canvas.RenderMode == CanvasRenderMode.WorldSpace ? Vector3.Distance(camera, x.Canvas.Transform.Position) : 0f)
            .ThenBy(x => x.Order) // LINQ's sort is stable; the order key says so outright
            .Select(x => canvases.First(k => k.Canvas == x.Canvas).Id)
            .ToList();
        var list = f.Ui_.BuildDrawList();
        // Neighbouring marks may share a batch: read the marks from the vertices, in order.
        var drawn = new List<int>();
        foreach (var v in list.Vertices)
        {
            // Colours are stored as fractions of 255, so they are rounded to whole numbers before
            // the sum: 43 + 256 × 1 = 299.
            int id = (int)MathF.Round(v.Color.R * 255) + 256 * (int)MathF.Round(v.Color.G * 255);
            // The vertices of one mark follow each other and share its number, so a run of equal
            // numbers counts once. A mark drawn in two separate places would appear twice and fail
            // the comparison.
            if (drawn.Count == 0 || drawn[^1] != id) drawn.Add(id);
        }
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void Text_runs_scale_with_the_screen_and_inline_sprites_draw_as_sprites()
    {
        // This screen is half of the 1080 by 1920 on which the other tests get one pixel per unit,
        // so the font size of 40 becomes 20.
        var f = new UiFixture(540, 960);
        var label = Ui.CreateText("Price", f.Canvas.Transform, "140 <sprite=0>", 40, new Vector2(400, 60));
        label.Color = new Color(1, 0.5f, 0, 1);
        var list = f.Ui_.BuildDrawList();
        Assert.Equal(2, list.CommandCount);
        var text = list.Commands[0];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        // The run stops where the sprite tag begins and keeps the space before it.
        Assert.Equal("140 ", text.Text);
        Assert.Equal(20f, text.FontSize, 3);
        Assert.Equal(new Color(1, 0.5f, 0, 1), text.Color);
        var coin = list.Commands[1];
        Assert.Equal(UiDrawKind.Triangles, coin.Kind);
        Assert.Equal(BuiltInSprites.Coin, coin.Sprite!.Name);
        // The inline sprite is drawn in white, so it keeps its own colours and does not take the
        // label's orange.
        Assert.Equal(new Color(1, 1, 1, 1), list.Vertices[coin.FirstVertex].Color);
    }

    [Fact]
    public void An_unknown_sprite_name_warns_once_and_draws_a_plain_rect()
    {
        var f = new UiFixture();
        var image = Ui.CreateImage("Icon", f.Canvas.Transform, new Vector2(10, 10), "no-such-sprite");
        var list = f.Ui_.BuildDrawList();
        // The second build meets the same unknown name and must not add another warning.
        f.Ui_.BuildDrawList();
        Assert.Null(list.Commands[0].Sprite);
        Assert.Equal(1, f.World.Log.WarningCount);

        // The image still holds the name, so a sprite registered later is found by the next build.
        // A failed lookup must not be remembered for good.
        f.Ui_.Sprites.Register(BuiltInSprites.Paint("no-such-sprite", 8, 8, _ => Color.Red));
        Assert.Equal("no-such-sprite", f.Ui_.BuildDrawList().Commands[0].Sprite!.Name);
        Assert.NotNull(image.ResolvedSprite);
    }

    [Fact]
    public void Sprites_are_checked_when_made()
    {
        // A 2 by 2 sprite needs 16 bytes, four per pixel, so 15 are refused.
        Assert.Throws<ArgumentException>(() => new Sprite("bad", 2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", 0, 2, Array.Empty<byte>()));
        // The 64 bytes are right for 4 by 4 pixels. The borders are what fails, since two of 3
        // make 6 across a side of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", 4, 4, new byte[64], new Vector4(3, 0, 3, 0)));
        var lib = new SpriteLibrary();
        var ex = Assert.Throws<KeyNotFoundException>(() => lib.Get("missing"));
        // The message has to name the sprite that was asked for.
        Assert.Contains("missing", ex.Message);
        Assert.Equal(BuiltInSprites.Coin, lib.FindInline(0)!.Name);
        foreach (var name in new[] { "white", "circle", "rounded", "coin", "star", "heart", "arrow", "finger" })
        {
            var s = lib.Get(name);
            Assert.True(s.AlphaAt(0.5f, 0.55f) > 0.9f, $"{name} should be solid near its middle");
        }
        // The corner lies outside the circle and must be fully transparent.
        Assert.Equal(0f, lib.Get("circle").AlphaAt(0, 0));
    }
}
