/*
 * Checks how wood is counted and shown: in a pile, in a dropped load, in the stockpile and on a
 * worker's text. Most tests build one object with GatheringKit, change it through calls such as
 * Take, Drop or Add, and read the amount and its visible sign straight away. World steps are
 * needed where the result depends on a frame, as with the text that follows the stockpile on the
 * screen or the worker that gathers by itself.
 */
using System.Numerics;
using static Vandrel.Game.Tests.Gathering.GatheringKit;

namespace Vandrel.Game.Tests.Gathering;

public class ResourceTests
{
    [Fact]
    public void A_pile_of_twenty_shrinks_a_twentieth_per_unit_and_vanishes_with_the_last()
    {
        using var f = GameFixture.Create();
        var pile = Pile(f, Vector3.Zero);
        Assert.Equal(20, pile._available);
        // Covers nineteen of the twenty takes: the first leaves 19/20 = 0.95 of the size, the
        // nineteenth 1/20 = 0.05. The last take is checked apart because it also switches the pile
        // off.
        for (int left = 19; left >= 1; left--)
        {
            Assert.True(pile.Take());
            Assert.Equal(new Vector3(left / 20f), pile.Transform.LocalScale);
        }
        Assert.True(pile.Take());
        Assert.True(pile.IsDepleted);
        Assert.False(pile.Entity.ActiveSelf);
        // Without includeInactive the search passes over the pile that was switched off.
        Assert.DoesNotContain(pile, f.World.FindAll<GatherableResource>());

        // A take from an empty pile is refused and must change neither the amount, which stays at
        // 0, nor the size.
        var scale = pile.Transform.LocalScale;
        Assert.False(pile.Take());
        Assert.Equal(0, pile._available);
        Assert.Equal(scale, pile.Transform.LocalScale);
    }

    [Theory]
    [InlineData(7, 1, 0.3f)]      // 6/20 at the first take
    [InlineData(30, 1, 1f)]       // 29/20: a big drop does not grow the pile
    [InlineData(30, 10, 1f)]      // 20/20: still full size
    [InlineData(30, 11, 0.95f)]   // 19/20: shrinking starts below the full amount
    public void A_dropped_pile_keeps_the_template_size_until_it_is_taken_from(int dropped, int takes, float expectedScale)
    {
        using var f = GameFixture.Create();
        var dropper = Dropper(f);
        var pile = dropper.Drop(dropped, new Vector3(2, 0, 3));
        Assert.Equal(dropped, pile._available);
        Assert.Equal(new Vector3(2, 0, 3), pile.Transform.Position);
        // A load of 7 also starts at full size, although 7/20 would be 0.35: the size is worked
        // out when a unit is taken, not when the pile is dropped.
        Assert.Equal(Vector3.One, pile.Transform.LocalScale);
        for (int i = 0; i < takes; i++) Assert.True(pile.Take());
        Assert.Equal(expectedScale, pile.Transform.LocalScale.X, 4);
        Assert.True(pile.Entity.ActiveSelf);
    }

    [Fact]
    public void A_dropper_whose_template_has_no_pile_says_so_and_leaves_nothing_behind()
    {
        using var f = GameFixture.Create();
        // Registers a template that does build an entity, but one without a GatherableResource, so
        // the failure shows up after something has been created.
        f.World.Templates.Set("NotAPile", w => w.CreateEntity("Stone"));
        var dropper = f.Add<WoodDropper>("WoodDropper");
        dropper._template = "NotAPile";
        var e = Assert.Throws<InvalidOperationException>(() => dropper.Drop(5, Vector3.Zero));
        Assert.Contains("NotAPile", e.Message);
        Assert.Contains("5 units", e.Message);
        // The search comes a frame later, which leaves room for a removal that takes effect during
        // the step.
        f.World.Step(GatheringKit.Frame);
        Assert.Null(f.World.FindEntity("Stone"));

        // A missing template name is a separate case with its own message.
        dropper._template = null;
        Assert.Contains("no pile template", Assert.Throws<InvalidOperationException>(() => dropper.Drop(5, Vector3.Zero)).Message);
    }

    [Fact]
    public void A_stockpile_reads_one_when_enabled_and_counts_past_its_capacity()
    {
        using var f = GameFixture.Create();
        var stock = Stock(f, Vector3.Zero, withText: true);
        var text = stock._stockpileText!;
        Assert.Equal("1/2000", text.Value);
        // Twenty units on top of the starting 1 give 21.
        for (int i = 0; i < 20; i++) stock.Add();
        Assert.Equal("21/2000", text.Value);
        Assert.Equal(21, stock.Gathered);

        // Enabling again starts the count over; the 20 units added before are not kept.
        stock.Entity.SetActive(false);
        stock.Entity.SetActive(true);
        Assert.Equal("1/2000", text.Value);
    }

    [Fact]
    public void The_fill_parameter_follows_the_count_and_stops_at_one()
    {
        using var f = GameFixture.Create();
        var controller = new AnimatorController("Fill").AddParameter(StockPile.PctParameter, AnimatorParameterType.Float);
        var e = f.Entity("StockPile");
        StockPile stock;
        using (f.World.Batch())
        {
            e.AddComponent<Animator>().Controller = controller;
            stock = e.AddComponent<StockPile>();
            // Set within the batch, before the stockpile is enabled, so the first fill value is
            // already 1/4 = 0.25.
            stock._maxHeld = 4;
        }
        var animator = e.GetComponent<Animator>()!;
        Assert.Equal(0.25f, animator.GetFloat(StockPile.PctParameter));
        stock.Add();
        Assert.Equal(0.5f, animator.GetFloat(StockPile.PctParameter));
        // The count goes from 2 to 7. The fill would be 7/4 = 1.75 but is held at 1, while
        // Gathered keeps the full number.
        for (int i = 0; i < 5; i++) stock.Add();
        Assert.Equal(7, stock.Gathered);
        Assert.Equal(1f, animator.GetFloat(StockPile.PctParameter));
    }

    [Fact]
    public void The_count_follows_the_stockpile_on_the_screen()
    {
        using var f = GameFixture.Create();
        var cam = f.Entity("Main Camera").At(new Vector3(0, 10, -10));
        cam.AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        // The stockpile stands off the point the camera looks at, so a text left in the middle of
        // the screen would not pass.
        var stock = Stock(f, new Vector3(3, 0, 0), withText: true);
        f.World.Step(GatheringKit.Frame);
        var camera = cam.GetComponent<Camera>()!;
        var expected = camera.WorldToScreenPoint(stock.Transform.Position);
        var at = stock._stockpileText!.Rect!.ScreenPosition;
        Assert.Equal(expected.X, at.X, 1);
        Assert.Equal(expected.Y, at.Y, 1);
    }

    [Fact]
    public void A_worker_text_shows_nothing_until_the_load_first_changes_then_the_count()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        Pile(f, new Vector3(0.5f, 0, 0));
        var worker = Worker(f, Vector3.Zero);
        var text = worker.GetComponentInChildren<GatheredText>()!.GetComponent<Text>()!;
        w.Step(2, Frame);
        // Empty rather than "0": the text is written when the load changes, not when the worker
        // appears.
        Assert.Equal("", text.Value);
        // The pile lies half a unit away, and the worker has 300 frames, or five seconds, to pick
        // up three units.
        w.RunUntil(() => worker.Gathered == 3, 300, "three carried", Frame);
        Assert.Equal("3", text.Value);
    }
}
