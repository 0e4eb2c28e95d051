/*
 * Gives gathering tests their scenery and their clock. The factory methods each put an object into
 * the fixture's world and return its component, ready for the test to drive. The test then steps
 * the world itself or lets StateLog do it, which samples one worker's state after each frame it
 * runs. The kit keeps no world of its own, so whatever a test builds lives and ends with the
 * fixture it passes in.
 */
using System.Numerics;

namespace Vandrel.Game.Tests.Gathering;

/// <summary>Small gathering worlds on a game fixture: workers and piles from the content templates, a stockpile, a dropper, a beast that the test moves by hand.</summary>
public static class GatheringKit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The limit is written after Instantiate returns, so it replaces whatever the template gave
    /// the worker.
    /// </summary>
    public static Gatherer Worker(GameFixture f, Vector3 at, int maxCarried = 20)
    {
        var e = f.World.Instantiate(ContentRegistry.WorkerTemplate, at, Quaternion.Identity);
        var g = e.GetComponent<Gatherer>()!;
        g._maxCarried = maxCarried;
        return g;
    }

    /// <summary>
    /// Null keeps the template's own amount; a number, zero included, goes through SetAvailable.
    /// </summary>
    public static GatherableResource Pile(GameFixture f, Vector3 at, int? available = null)
    {
        var pile = f.World.Instantiate(ContentRegistry.WoodPileTemplate, at, Quaternion.Identity).GetComponent<GatherableResource>()!;
        if (available != null) pile.SetAvailable(available.Value);
        return pile;
    }

    public static StockPile Stock(GameFixture f, Vector3 at, bool withText = false)
    {
        var e = f.Entity("StockPile").At(at);
        // Enabling waits for the end of the batch, so the text is already assigned when the
        // stockpile first writes its count.
        using (f.World.Batch())
        {
            var s = e.AddComponent<StockPile>();
            if (withText)
            {
                var canvas = Ui.CreateCanvas(f.World, "Interface");
                s._stockpileText = Ui.CreateText("Count", canvas.Transform, "", 30, new Vector2(200, 40));
            }
            return s;
        }
    }

    public static WoodDropper Dropper(GameFixture f)
    {
        var d = f.Add<WoodDropper>("WoodDropper");
        d._template = ContentRegistry.WoodPileTemplate;
        return d;
    }

    /// <summary>A beast without an agent, so it stays where the test puts it.</summary>
    public static Beast Beast(GameFixture f, Vector3 at)
    {
        var e = f.Entity("Beast").At(at);
        using (f.World.Batch())
        {
            e.AddComponent<SphereCollider>().Radius = 0.5f;
            // Kinematic, so physics forces do not push the beast from its place.
            e.AddComponent<Rigidbody>().IsKinematic = true;
            return e.AddComponent<Beast>();
        }
    }

    public static List<GatherableResource> ActivePiles(GameFixture f) => f.World.FindAll<GatherableResource>();

    /// <summary>Records each state the worker passes through (a change per entry).</summary>
    public sealed class StateLog
    {
        private readonly Gatherer _worker;
        public readonly List<string> States = new();

        public StateLog(Gatherer worker) { _worker = worker; }

        public void Sample()
        {
            var name = _worker.CurrentState?.GetType().Name ?? "";
            // The first sample is recorded even when there is no state (as an empty name). A state
            // entered and left within one frame leaves no entry.
            if (States.Count == 0 || States[^1] != name) States.Add(name);
        }

        public void Step(World w, int frames)
        {
            for (int i = 0; i < frames; i++) { w.Step(Frame); Sample(); }
        }

        /// <summary>
        /// Returns the number of frames stepped. The condition is asked before each step, so 0
        /// means it already held, and with a limit of 3 it is asked after 0, 1 and 2 steps.
        /// </summary>
        public int RunUntil(World w, Func<bool> done, int maxFrames, string what)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (done()) return i;
                w.Step(Frame);
                Sample();
            }
            throw new Xunit.Sdk.XunitException($"'{what}' did not happen within {maxFrames} frames; states so far: {string.Join(" → ", States)}");
        }
    }
}
