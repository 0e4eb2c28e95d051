/*
 * Plays whole authored scenes frame by frame and judges them by what can be seen from outside:
 * states visited, counters, label texts and positions. Each test loads a scene into a fresh
 * fixture, finds the components it needs and then steps the world at 60 frames a second. Two tests
 * let the camp run on its own under a fixed random seed; the other two feed pointer and key input
 * between the steps. Input goes in before the step that is to see it, and results are read after
 * that step.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Gathering;

/// <summary>The gathering scenes played headless.</summary>
public class GatheringSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The camp runs under two seeds, so the checks on amounts are lower bounds rather than exact
    /// figures that one sequence of random numbers would give.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Two_minutes_of_the_camp_fill_the_stockpile_and_send_workers_fleeing(int seed)
    {
        using var f = GameFixture.Create();
        var w = f.World;
        // The seed comes before the load, so random draws made while the scene loads are
        // repeatable too.
        KMath.SetSeed(seed);
        w.Scenes.LoadNow(ContentRegistry.GatheringScene);
        var stock = w.FindFirst<StockPile>()!;
        var workers = w.FindAll<Gatherer>();
        var seen = new HashSet<Type>();
        int droppedPiles = 0;
        // Depleted piles are switched off, so inactive ones are counted too. Otherwise a pile used
        // up during the run would cancel out one that was dropped.
        int piles = w.FindAll<GatherableResource>(includeInactive: true).Count;
        // 7200 frames of 1/60 s make the two minutes.
        for (int i = 0; i < 7200; i++)
        {
            w.Step(Frame);
            foreach (var worker in workers) seen.Add(worker.CurrentState!.GetType());
        }
        droppedPiles = w.FindAll<GatherableResource>(includeInactive: true).Count - piles;
        Assert.Empty(f.Errors);
        Assert.Equal(4, workers.Count);
        // Comparing sets fails both on a state that was not reached and on one that is not
        // expected here.
        Assert.Equal(new[] { typeof(SearchForResource), typeof(MoveToSelectedResource), typeof(HarvestResource), typeof(ReturnToStockpile), typeof(PlaceResourcesInStockpile), typeof(Flee) }.ToHashSet(), seen);
        double stockpiled = w.Stats.Get(PlaceResourcesInStockpile.StockpiledCounter);
        Assert.True(stockpiled >= 60, $"stockpiled {stockpiled}");
        // A stockpile starts at 1 when enabled while the counter starts from nothing, so 60 units
        // brought in read as 61.
        Assert.Equal(stock.Gathered, 1 + (int)stockpiled);
        Assert.Equal($"{stock.Gathered}/{stock._maxHeld}", stock._stockpileText!.Value);
        Assert.True(w.Stats.Get(Flee.FledCounter) > 0);
        Assert.True(droppedPiles > 0, "a fleeing worker dropped its load");
    }

    [Fact]
    public void The_first_minute_shows_the_whole_cycle()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        KMath.SetSeed(2);
        w.Scenes.LoadNow(ContentRegistry.GatheringScene);
        var workers = w.FindAll<Gatherer>();
        var seen = new HashSet<Type>();
        // Becomes true when one and the same worker is seen fleeing and, on a later frame,
        // harvesting. Another worker's harvest does not count, which is why the fled workers are
        // remembered one by one.
        bool resumed = false;
        var fled = new HashSet<Gatherer>();
        for (int i = 0; i < 3600; i++)
        {
            w.Step(Frame);
            foreach (var worker in workers)
            {
                var state = worker.CurrentState!;
                seen.Add(state.GetType());
                if (state is Flee) fled.Add(worker);
                else if (fled.Contains(worker) && state is HarvestResource) resumed = true;
            }
        }
        Assert.Contains(typeof(PlaceResourcesInStockpile), seen);
        Assert.Contains(typeof(Flee), seen);
        Assert.True(resumed, "a worker that fled went back to harvesting");
    }

    [Fact]
    public void A_beast_pressed_on_follows_the_pointer_and_the_keys_walk_it()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        w.Scenes.LoadNow(ContentRegistry.GatheringScene);
        w.Step(Frame);
        var camera = Camera.Main(w)!;
        var beast = w.FindFirst<Beast>()!;
        var start = beast.Transform.Position;
        var press = camera.WorldToScreenPoint(start);
        // The goal is chosen on the ground in world units and then projected, because the pointer
        // is given in screen pixels.
        var target = new Vector3(start.X - 3f, 0, start.Z - 4f);
        var to = camera.WorldToScreenPoint(target);

        w.Input.BeginFrame();
        w.Input.SetPointer(new Vector2(press.X, press.Y), true);
        w.Step(Frame);
        // The pointer glides over 30 frames instead of jumping: frame 15 is halfway, and frame 30
        // lies exactly on the goal.
        for (int i = 1; i <= 30; i++)
        {
            w.Input.BeginFrame();
            var p = Vector2.Lerp(new Vector2(press.X, press.Y), new Vector2(to.X, to.Y), i / 30f);
            w.Input.SetPointer(p, true);
            w.Step(Frame);
            Assert.False(beast.Enabled, "a beast in hand does not roam");
        }
        // Heights are set to zero on both sides, so the 0.2 tolerance measures distance along the
        // ground alone.
        Assert.True(Vector3.Distance(new Vector3(target.X, 0, target.Z), new Vector3(beast.Transform.Position.X, 0, beast.Transform.Position.Z)) < 0.2f,
            $"the beast at {beast.Transform.Position}, the pointer over {target}");
        // Letting go gives the beast back its own movement and makes it the one the handler
        // steers. The key presses below depend on that.
        w.Input.BeginFrame();
        w.Input.SetPointer(new Vector2(to.X, to.Y), false);
        w.Step(Frame);
        Assert.True(beast.Enabled);
        Assert.Same(beast, w.FindFirst<BeastHandler>()!.Steered);

        var before = beast.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            w.Input.BeginFrame();
            w.Input.SetKey(Key.Right, true);
            w.Step(Frame);
        }
        // Half a second of walking must cover more than 1.5 units, an average above 3 units a
        // second.
        Assert.True(beast.Transform.Position.X - before.X > 1.5f, $"walked right from {before} to {beast.Transform.Position}");
        w.Input.BeginFrame();
        w.Input.SetKey(Key.Right, false);
        w.Step(Frame);
        Assert.True(beast.Enabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_agent_sample_runs_its_agents_on_their_keys()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        w.Scenes.LoadNow(ContentRegistry.AgentSampleScene);
        var sample = w.FindFirst<SampleAI>()!;
        var hunter = w.FindFirst<HunterSampleAI>()!;
        w.Step(10, Frame);
        Assert.Equal("Idle", sample.StateLabel!.Value);
        Assert.Equal("Waiting", hunter.StateLabel!.Value);

        // Holds the key for one frame and releases it for the next, so each call moves the world
        // on by two frames and leaves the key up.
        void Press(Key key)
        {
            w.Input.BeginFrame();
            w.Input.SetKey(key, true);
            w.Step(Frame);
            w.Input.BeginFrame();
            w.Input.SetKey(key, false);
            w.Step(Frame);
        }

        Press(Key.O);
        Press(Key.Y);
        // Read after both presses, so the distance below comes from the 30 frames that follow and
        // not from the presses.
        var at = sample.Transform.Position;
        w.Step(30, Frame);
        Assert.Equal("Rush", sample.StateLabel.Value);
        Assert.True(Vector3.Distance(at, sample.Transform.Position) > 1f, "rushing round the ring");

        Press(Key.C);
        Assert.Equal("Hunting", hunter.StateLabel.Value);
        // Allows up to 1800 frames, which is 30 seconds. The catch is recognised by the hunter
        // being back in its own Wait object.
        w.RunUntil(() => hunter.CurrentState == hunter.Wait, 60 * 30, "the hunter catches its prey", Frame);
        Assert.Equal(1, hunter.Catches);

        var prey = w.FindEntity("Prey")!.Transform;
        Press(Key.R);
        // The starting distance is taken once the flight has been ordered; a second later it must
        // have grown. The label still carries the catch from before.
        float d0 = Vector3.Distance(prey.Position, hunter.Transform.Position);
        w.Step(60, Frame);
        Assert.Equal("Running away · caught 1", hunter.StateLabel.Value);
        Assert.True(Vector3.Distance(prey.Position, hunter.Transform.Position) > d0, "running away from the prey");
        Press(Key.X);
        Assert.Same(hunter.Wait, hunter.CurrentState);
        Assert.Empty(f.Errors);
    }
}
