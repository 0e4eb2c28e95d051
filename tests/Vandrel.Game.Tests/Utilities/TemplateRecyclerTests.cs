/*
 * Exercises TemplateRecycler, whose static calls hand out copies of a named template and take them
 * back deactivated. The tests register a "Ball" template where they need one, spawn copies, step
 * the world, and compare the IdleCount and OutCount of the recycler that Of gives for that world.
 * A copy leaves the out state when its lifetime ends, when it is released early, or when something
 * else destroys it, and the tests cover all three.
 */
using System.Numerics;
using Kestrow;
using Vandrel.Engine.Tests;

namespace Vandrel.Game.Tests.Utilities;

/// <summary>Copies of templates shown for a while come back deactivated and are handed out again as made.</summary>
public class TemplateRecyclerTests
{
    /// <summary>
    /// 0.02 s, so 50 steps make one second of a copy's lifetime.
    /// </summary>
    private const float Frame = 1f / 50f;

    private static void Ball(GameFixture f) => f.World.Templates.Add("Ball", w =>
    {
        var e = w.CreateEntity("Ball");
        // A scale other than 1 tells a reset to the template's own scale from a reset to the
        // default.
        e.Transform.LocalScale = new Vector3(2f);
        e.AddComponent<SphereCollider>().Radius = 0.5f;
        // Without gravity the body gains no speed of its own, so a velocity seen later was set by
        // a test.
        e.AddComponent<Rigidbody>().UseGravity = false;
        return e;
    });

    [Fact]
    public void A_copy_goes_back_after_its_lifetime_and_the_next_request_gets_it_again_as_made()
    {
        using var f = GameFixture.Create();
        Ball(f);
        var first = TemplateRecycler.Spawn(f.World, "Ball", new Vector3(1, 0, 0), Quaternion.Identity, 1f);
        // Shrinks the copy and sets it moving, as use in play might, so that the next request has
        // something to undo.
        first.Transform.LocalScale = Vector3.Zero;
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 9);
        // 40 frames are 0.8 s of the 1 s lifetime; the 12 below bring it to 1.04 s.
        f.World.Step(40, Frame);
        Assert.True(first.ActiveInHierarchy);
        f.World.Step(12, Frame);
        Assert.False(first.ActiveInHierarchy);
        Assert.False(first.IsDestroyed);

        var again = TemplateRecycler.Spawn(f.World, "Ball", new Vector3(0, 0, 4), Quaternion.Identity, 1f);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, 4), again.Transform.Position);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        // Two out at once are two copies.
        Assert.NotSame(again, TemplateRecycler.Spawn(f.World, "Ball", Vector3.Zero, Quaternion.Identity, 1f));
    }

    [Fact]
    public void An_early_release_is_final_and_the_old_timer_does_not_take_the_copy_from_its_next_use()
    {
        using var f = GameFixture.Create();
        Ball(f);
        var ball = TemplateRecycler.Spawn(f.World, "Ball", Vector3.Zero, Quaternion.Identity, 1f);
        f.World.Step(10, Frame);
        TemplateRecycler.Release(ball);
        // The second call must still know the copy as its own. Taken for a stray it would be
        // destroyed, and queued again it would make the idle count 2.
        TemplateRecycler.Release(ball);
        Assert.False(ball.ActiveInHierarchy);
        var recycler = TemplateRecycler.Of(f.World);
        Assert.Equal(1, recycler.IdleCount);

        var again = TemplateRecycler.Spawn(f.World, "Ball", Vector3.Zero, Quaternion.Identity, 3f);
        Assert.Same(ball, again);
        // 10 + 50 frames are 1.2 s after the first spawn, past its 1 s timer, but only 1 s into
        // the new lifetime of 3 s.
        f.World.Step(50, Frame);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(1, recycler.OutCount);
    }

    [Fact]
    public void Releasing_an_entity_that_no_recycler_handed_out_destroys_it()
    {
        using var f = GameFixture.Create();
        var stray = f.Entity("Stray");
        // Release is given only the entity, so it has to tell by itself that this one has no
        // recycler to go back to.
        TemplateRecycler.Release(stray);
        f.World.Step(Frame);
        Assert.True(stray.IsDestroyed);
    }

    [Fact]
    public void Prepared_copies_are_handed_out_before_any_is_made_and_count_the_copies_already_there()
    {
        using var f = GameFixture.Create();
        Ball(f);
        TemplateRecycler.Prepare(f.World, "Ball", 3);
        var recycler = TemplateRecycler.Of(f.World);
        Assert.Equal(3, recycler.IdleCount);

        // A set drops repeats, so a count of 3 proves that the three requests gave three different
        // copies.
        var out3 = new HashSet<Entity>();
        for (int i = 0; i < 3; i++) out3.Add(TemplateRecycler.Spawn(f.World, "Ball", new Vector3(i, 0, 0), Quaternion.Identity, 1f));
        Assert.Equal(3, out3.Count);
        Assert.Equal(0, recycler.IdleCount);
        Assert.All(out3, e => Assert.Equal(new Vector3(2f), e.Transform.LocalScale));
        // Three are out: asking for three again makes none, asking for four makes one.
        TemplateRecycler.Prepare(f.World, "Ball", 3);
        Assert.Equal(0, recycler.IdleCount);
        TemplateRecycler.Prepare(f.World, "Ball", 4);
        Assert.Equal(1, recycler.IdleCount);
        var fourth = TemplateRecycler.Spawn(f.World, "Ball", Vector3.Zero, Quaternion.Identity, 1f);
        Assert.DoesNotContain(fourth, out3);
        // 60 frames are 1.2 s, so the lifetimes of 1 s are over and all four copies are back.
        f.World.Step(60, Frame);
        Assert.Equal(4, recycler.IdleCount);
        Assert.Equal(0, recycler.OutCount);
    }

    [Fact]
    public void Copies_made_in_play_go_back_and_out_again_without_allocating()
    {
        // Nothing prepared: a burst makes its copies in play, the most ever out at once, and every one
        // returning for the first time must find room waiting for it, as must the next burst taking them.
        GameFixture? f = null;
        try
        {
            long bytes = Allocation.QuietestFresh(() =>
            {
                f?.Dispose();
                f = GameFixture.Create();
                Ball(f);
                var w = f.World;
                // Sends one copy through a whole round first: 0.1 s of life within 0.2 s of steps.
                // It is idle again when the burst starts, so the burst reuses it and makes 39
                // more, 40 in all.
                TemplateRecycler.Spawn(w, "Ball", Vector3.Zero, Quaternion.Identity, 0.1f);
                w.Step(10, Frame);
                for (int i = 0; i < 40; i++) TemplateRecycler.Spawn(w, "Ball", new Vector3(i * 10, 0, 0), Quaternion.Identity, 0.5f);
                w.Step(Frame);
                // This part is counted: 30 frames are 0.6 s, enough for the 0.5 s lifetimes to
                // end. All 40 copies come back for the first time, go out again, and come back
                // once more.
                return () =>
                {
                    w.Step(30, Frame);
                    for (int i = 0; i < 40; i++) TemplateRecycler.Spawn(w, "Ball", new Vector3(i * 10, 0, 0), Quaternion.Identity, 0.5f);
                    w.Step(30, Frame);
                };
            });
            Assert.Equal(0, bytes);
            var recycler = TemplateRecycler.Of(f!.World);
            Assert.Equal(40, recycler.IdleCount);
        }
        finally
        {
            f?.Dispose();
        }
    }

    [Fact]
    public void A_copy_destroyed_from_outside_is_made_again_when_copies_are_prepared()
    {
        using var f = GameFixture.Create();
        Ball(f);
        TemplateRecycler.Prepare(f.World, "Ball", 2);
        var a = TemplateRecycler.Spawn(f.World, "Ball", Vector3.Zero, Quaternion.Identity, 1f);
        // Destroys the copy while it is out, without a Release; the recycler must still stop
        // counting it.
        f.World.DestroyImmediate(a);
        f.World.Step(Frame);
        var recycler = TemplateRecycler.Of(f.World);
        Assert.Equal(0, recycler.OutCount);
        Assert.Equal(1, recycler.IdleCount);
        // The count to reach includes only living copies: one is idle, so one is made.
        TemplateRecycler.Prepare(f.World, "Ball", 2);
        Assert.Equal(2, recycler.IdleCount);
    }
}
