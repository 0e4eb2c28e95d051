using System.Numerics;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.Gathering.GatheringKit;

namespace Vandrel.Game.Tests.Gathering;

public class GathererTests
{
    [Fact]
    public void A_worker_harvests_a_pile_of_twenty_unloads_it_and_starts_over()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var pile = Pile(f, new Vector3(0.5f, 0, 0));
        var stock = Stock(f, new Vector3(0, 0, 6));
        var worker = Worker(f, Vector3.Zero);
        var counts = new List<int>();
        var takes = new List<float>();
        worker.OnGatheredChanged += n => { counts.Add(n); if (worker.CurrentState is HarvestResource) takes.Add(w.Time.Time); };
        var log = new StateLog(worker);
        log.Sample();

        log.RunUntil(w, () => worker.CurrentState is ReturnToStockpile, 1200, "carrying the load");
        Assert.Equal(20, worker.Gathered);
        Assert.Equal(Enumerable.Range(1, 20), counts);
        // The first unit at once, then one every third of a second (a frame late when the game time falls just short).
        Assert.InRange(takes[^1] - takes[0], 19f / 3f - 0.02f, 19f * 21f / 60f + 0.01f);
        Assert.False(pile.Entity.ActiveSelf);
        Assert.Equal(0, pile._available);

        counts.Clear();
        log.RunUntil(w, () => worker.CurrentState is PlaceResourcesInStockpile, 600, "unloading");
        int stepsToLeave = log.RunUntil(w, () => worker.CurrentState is not PlaceResourcesInStockpile, 100, "done unloading");
        // One unit a frame from the frame the worker arrives (so 19 more), then the frame that leaves; 20 changes, ending with 0.
        Assert.Equal(19 + 1, stepsToLeave);
        Assert.Equal(Enumerable.Range(0, 20).Reverse(), counts);
        Assert.Equal(21, stock.Gathered);
        Assert.Equal(20, w.Stats.Get(PlaceResourcesInStockpile.StockpiledCounter));
        // Full and empty at once: the not-full part of Harvest → Search fails, so the worker carries its load first.
        Assert.Equal(new[] { "SearchForResource", "MoveToSelectedResource", "HarvestResource", "ReturnToStockpile", "PlaceResourcesInStockpile", "SearchForResource" }, log.States);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_agent_walks_only_in_move_return_and_flee_with_speed_set_for_the_walks()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        Pile(f, new Vector3(4f, 0, 0));
        Stock(f, new Vector3(-3f, 0, 0));
        var worker = Worker(f, Vector3.Zero);
        var agent = worker.GetComponent<NavAgent>()!;
        var animator = worker.GetComponent<Animator>()!;
        var seen = new HashSet<(string, bool, float)>();
        for (int i = 0; i < 900; i++)
        {
            w.Step(Frame);
            seen.Add((worker.CurrentState!.GetType().Name, agent.Enabled, animator.GetFloat(Gatherer.SpeedParameter)));
        }
        Assert.Contains(("MoveToSelectedResource", true, 1f), seen);
        Assert.Contains(("HarvestResource", false, 0f), seen);
        Assert.Contains(("ReturnToStockpile", true, 1f), seen);
        Assert.Contains(("PlaceResourcesInStockpile", false, 0f), seen);
        Assert.DoesNotContain(seen, s => s.Item1 is "HarvestResource" or "PlaceResourcesInStockpile" && s.Item2);
    }

    [Fact]
    public void A_pile_smaller_than_the_free_capacity_sends_the_worker_searching_with_its_load()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        Pile(f, new Vector3(0.5f, 0, 0), available: 7);
        Stock(f, new Vector3(0, 0, 6));
        var worker = Worker(f, Vector3.Zero);
        var log = new StateLog(worker);
        log.RunUntil(w, () => worker.Gathered == 7, 600, "seven taken");
        log.Step(w, 120);
        // No pile left: the worker keeps searching every frame and holds on to what it has.
        Assert.IsType<SearchForResource>(worker.CurrentState);
        Assert.Null(worker.Target);
        Assert.Equal(7, worker.Gathered);
        Assert.DoesNotContain("ReturnToStockpile", log.States);
    }

    [Fact]
    public void A_worker_goes_back_to_search_when_its_pile_disappears_during_harvest()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var pile = Pile(f, new Vector3(0.5f, 0, 0));
        var other = Pile(f, new Vector3(-3f, 0, 0));
        var worker = Worker(f, Vector3.Zero);
        w.RunUntil(() => worker.Gathered == 3, 300, "three taken", Frame);
        w.Destroy(pile.Entity);
        w.Step(Frame);
        w.Step(Frame);
        Assert.IsNotType<HarvestResource>(worker.CurrentState);
        Assert.Equal(3, worker.Gathered);
        w.RunUntil(() => worker.Target == other && worker.CurrentState is HarvestResource, 600, "harvesting the other pile", Frame);
    }

    [Fact]
    public void A_beast_in_range_makes_the_worker_drop_its_load_and_flee_until_it_has_been_gone_three_seconds()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        Pile(f, new Vector3(0.5f, 0, 0), available: 7);
        Dropper(f);
        var worker = Worker(f, Vector3.Zero);
        var agent = worker.GetComponent<NavAgent>()!;
        var animator = worker.GetComponent<Animator>()!;
        var beast = Beast(f, new Vector3(0, 0, 30));
        w.RunUntil(() => worker.Gathered == 7 && worker.CurrentState is SearchForResource, 600, "seven carried", Frame);
        var before = ActivePiles(f).Count;
        var spot = worker.Transform.Position;

        beast.Transform.Position = worker.Transform.Position + new Vector3(0, 0, 1.5f);
        w.RunUntil(() => worker.CurrentState is Flee, 10, "fleeing", Frame);
        var piles = ActivePiles(f);
        Assert.Equal(before + 1, piles.Count);
        var dropped = piles.Single(p => p._available == 7);
        Assert.True(Vector3.Distance(spot, dropped.Transform.Position) < 0.05f);
        Assert.Equal(0, worker.Gathered);
        Assert.True(agent.Enabled);
        Assert.Equal(Flee.FLEE_SPEED, agent.Speed);
        Assert.True(animator.GetBool(Gatherer.FleeParameter));

        // The beast keeps at the worker's heels for a second: the worker runs on, away from it.
        for (int i = 0; i < 60; i++)
        {
            beast.Transform.Position = worker.Transform.Position + new Vector3(0, 0, 1.5f);
            w.Step(Frame);
        }
        Assert.IsType<Flee>(worker.CurrentState);
        Assert.True(spot.Z - worker.Transform.Position.Z > 4f, $"ran away from the beast, to {worker.Transform.Position}");
        beast.Transform.Position = new Vector3(0, 0, 40);
        w.Step(Frame);
        float gone = w.Time.Time;
        w.RunUntil(() => worker.CurrentState is not Flee, 400, "calm again", Frame);
        Assert.InRange(w.Time.Time - gone, 2.95f, 3.1f);
        Assert.IsType<SearchForResource>(worker.CurrentState);
        Assert.Equal(3.2f, agent.Speed);
        Assert.False(agent.Enabled);
        Assert.False(animator.GetBool(Gatherer.FleeParameter));

        // Back to work: the dropped load is a pile like any other.
        w.RunUntil(() => worker.Gathered == 7, 900, "the dropped load picked up again", Frame);
        Assert.False(dropped.Entity.ActiveSelf);
    }

    [Fact]
    public void Fleeing_with_nothing_carried_drops_nothing()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        Dropper(f);
        var worker = Worker(f, Vector3.Zero);
        var beast = Beast(f, new Vector3(0, 0, 30));
        w.Step(5, Frame);
        beast.Transform.Position = new Vector3(1, 0, 0);
        w.RunUntil(() => worker.CurrentState is Flee, 10, "fleeing", Frame);
        Assert.Empty(ActivePiles(f));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Without_a_dropper_a_fleeing_worker_keeps_its_load_and_says_why()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        Pile(f, new Vector3(0.5f, 0, 0), available: 4);
        var worker = Worker(f, Vector3.Zero);
        var beast = Beast(f, new Vector3(0, 0, 30));
        w.RunUntil(() => worker.Gathered == 4, 300, "four carried", Frame);
        beast.Transform.Position = new Vector3(1, 0, 0);
        w.RunUntil(() => worker.CurrentState is Flee, 10, "fleeing", Frame);
        Assert.Equal(4, worker.Gathered);
        Assert.Contains(f.Errors, e => e.Contains("no WoodDropper") && e.Contains("4 units") && e.Contains("Worker"));
    }

    [Fact]
    public void A_worker_stuck_on_its_way_gives_up_after_a_second_and_picks_another_pile()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        KMath.SetSeed(11);
        // The first pile stands inside a rock, so the walk ends at the rock's side, more than 1 away.
        var rock = f.Entity("Rock").At(new Vector3(4f, 0, 0));
        rock.AddComponent<NavObstacle>().Size = new Vector3(3f, 1f, 3f);
        var walledIn = Pile(f, new Vector3(4f, 0, 0));
        var worker = Worker(f, Vector3.Zero);
        var log = new StateLog(worker);
        log.RunUntil(w, () => log.States.Count >= 3, 600, "a search after the first walk");
        Assert.Equal(new[] { "SearchForResource", "MoveToSelectedResource", "SearchForResource" }, log.States);
        Assert.True(worker.MoveToResource.TimeStuck > 1f);

        var reachable = Pile(f, new Vector3(-4f, 0, 0));
        log.RunUntil(w, () => worker.Target == reachable && worker.CurrentState is HarvestResource, 3000, "harvesting the reachable pile");
        Assert.Equal(20, walledIn._available);
    }

    [Fact]
    public void With_no_pile_in_the_scene_the_worker_stays_searching()
    {
        using var f = GameFixture.Create();
        var worker = Worker(f, Vector3.Zero);
        f.World.Step(120, Frame);
        Assert.IsType<SearchForResource>(worker.CurrentState);
        Assert.Null(worker.Target);
        Assert.False(worker.GetComponent<NavAgent>()!.Enabled);
    }

    [Fact]
    public void The_search_picks_only_among_the_five_nearest_piles_that_have_units()
    {
        using var f = GameFixture.Create();
        KMath.SetSeed(3);
        var near = Enumerable.Range(0, 5).Select(i => Pile(f, new Vector3(2f + i, 0, 0))).ToList();
        var empty = Pile(f, new Vector3(1f, 0, 0), available: 0);
        var far = Pile(f, new Vector3(20f, 0, 0));
        var worker = Worker(f, Vector3.Zero);
        f.World.Step(Frame);
        var picked = new HashSet<GatherableResource>();
        for (int i = 0; i < 300; i++) picked.Add(worker.Search.ChooseOneOfTheNearestResources(5)!);
        Assert.Equal(near.ToHashSet(), picked);
        Assert.DoesNotContain(empty, picked);
        Assert.DoesNotContain(far, picked);
        Assert.Null(worker.Search.ChooseOneOfTheNearestResources(0));
    }

    [Fact]
    public void A_worker_without_a_navigation_agent_is_reported_once_and_stands_still()
    {
        using var f = GameFixture.Create();
        var worker = f.Add<Gatherer>("Lost Worker");
        f.World.Step(30, Frame);
        var error = Assert.Single(f.Errors);
        Assert.Contains("NavAgent", error);
        Assert.Contains("Lost Worker", error);
        Assert.Null(worker.CurrentState);
    }
}
