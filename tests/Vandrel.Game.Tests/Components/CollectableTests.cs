/*
 * Exercises pickups inside a running world: a picker is moved onto a trigger and the effects are
 * read back from the money database, health, events and entity state. Setup builds the pickup and
 * a distant picker, lets the test's callback set fields, then steps once; Walk moves the picker
 * and steps again so contact can be noticed. The magnet test builds its own entity and moves the
 * fixture's player instead. Each test owns a fresh KitFixture, but money is reached through a
 * static facade, so it is read after the fixture is built.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Databases;
using Kestrow.Gameplay;

namespace Vandrel.Game.Tests.Components;

public class CollectableTests
{
    /// <summary>A pickup with a trigger and a kinematic body, and a picker entity (no body) that can be walked onto it.</summary>
    private static (T Pickup, CollectablesPicker Picker) Setup<T>(KitFixture f, Action<T>? author = null) where T : Collectable, new()
    {
        T pickup;
        // The author callback runs before this batch is disposed, so fields such as _cost are set
        // before the world's first step.
        using (f.World.Batch())
        {
            var e = f.World.CreateEntity("Pickup", Vector3.Zero);
            e.AddComponent<Rigidbody>().IsKinematic = true;
            var c = e.AddComponent<SphereCollider>();
            c.Radius = 0.5f;
            c.IsTrigger = true;
            pickup = e.AddComponent<T>();
            author?.Invoke(pickup);
        }
        CollectablesPicker picker;
        using (f.World.Batch())
        {
            // Starting far off keeps the pick from happening in Setup's own step, which leaves the
            // test time to subscribe to Picked or add Health.
            var p = f.World.CreateEntity("Picker", KitFixture.Far);
            p.AddComponent<CapsuleCollider>().Radius = 0.3f;
            picker = p.AddComponent<CollectablesPicker>();
        }
        f.Step();
        return (pickup, picker);
    }

    /// <summary>
    /// The picker is placed at the target in one jump, so nothing between the two points is
    /// touched.
    /// </summary>
    private static void Walk(KitFixture f, Component picker, Vector3 to)
    {
        picker.Transform.Position = to;
        f.Step(2);
    }

    [Fact]
    public void A_coin_adds_its_cost_once_shows_its_effect_and_is_gone_a_second_later()
    {
        using var f = new KitFixture();
        Entity effect = null!;
        // The effect needs the coin's transform, so it is made in the callback. It starts
        // inactive, so finding it active later shows that the pick switched it on.
        var (coin, picker) = Setup<Coin>(f, c =>
        {
            c._cost = 5;
            effect = f.World.CreateEntity("Sparkle", c.Transform);
            effect.SetActive(false);
            c._pickEffect = effect;
        });
        var db = CommonGameplayFacadeDb();
        float before = db.Money.Value;
        var picks = new List<Entity>();
        picker.Picked += picks.Add;

        Walk(f, picker, Vector3.Zero);
        Assert.True(coin.IsPicked);
        Assert.Equal(before + 5, db.Money.Value);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(new[] { picker.Entity }, picks);

        // Walking off and on again picks nothing more.
        Walk(f, picker, KitFixture.Far);
        Walk(f, picker, Vector3.Zero);
        Assert.Equal(before + 5, db.Money.Value);
        Assert.Single(picks);

        // The two waits bracket the lifetime of one second: the coin still exists after 0.9 s and
        // is gone after 1.1 s.
        f.Seconds(0.9f);
        Assert.False(coin.Entity.IsDestroyed);
        f.Seconds(0.2f);
        Assert.True(coin.Entity.IsDestroyed);
    }

    private static GameProgressionDatabase CommonGameplayFacadeDb() => Kestrow.Utilities.CommonGameplayFacade._db!;

    [Fact]
    public void A_collectable_kept_after_its_pick_stays_and_refuses_a_second_pick()
    {
        using var f = new KitFixture();
        // A negative lifetime means the coin is kept; the three seconds waited below are well past
        // the second after which the coin above vanished.
        var (coin, picker) = Setup<Coin>(f, c => c._lifeTimeAfterPick = -1f);
        Walk(f, picker, Vector3.Zero);
        f.Seconds(3f);
        Assert.False(coin.Entity.IsDestroyed);
        // Walking over a picked coin again is silent, but a direct second call to Pick throws.
        var error = Assert.Throws<InvalidOperationException>(() => coin.Pick(picker.Entity));
        Assert.Equal("Already picked!", error.Message);
    }

    [Fact]
    public void A_picked_collectable_with_health_dies_through_it()
    {
        using var f = new KitFixture();
        var (coin, picker) = Setup<Coin>(f, c => c._lifeTimeAfterPick = 0.5f);
        var health = f.Health(coin.Entity, 3f);
        int died = 0;
        health.Died += () => died++;
        Walk(f, picker, Vector3.Zero);
        f.Seconds(0.7f);
        Assert.Equal(1, died);
        Assert.True(coin.Entity.IsDestroyed);
    }

    [Fact]
    public void A_cure_bonus_heals_the_soldier_that_picks_it()
    {
        using var f = new KitFixture();
        // Damage comes first to make room for the cure: 20 - 10 + 6 = 16, still under 20, so an
        // upper limit cannot hide the amount healed.
        var (cure, picker) = Setup<InstantCureBonus>(f, c => c._healPoints = 6f);
        var health = f.Health(picker.Entity, 20f);
        health.ApplyDamage(null, 10f);
        Walk(f, picker, Vector3.Zero);
        Assert.True(cure.IsPicked);
        Assert.Equal(16f, health.CurrentPoints);
    }

    [Fact]
    public void A_magnet_waits_for_the_players_touch_then_each_step_grows_by_its_factor()
    {
        using var f = new KitFixture();
        MagnetizeToPlayer magnet;
        using (f.World.Batch())
        {
            var e = f.World.CreateEntity("Magnet", new Vector3(0, 0, 10f));
            e.AddComponent<Rigidbody>().IsKinematic = true;
            var c = e.AddComponent<SphereCollider>();
            c.Radius = 0.5f;
            c.IsTrigger = true;
            magnet = e.AddComponent<MagnetizeToPlayer>();
        }
        f.Player.Transform.Position = new Vector3(0, 0, 40f);
        f.Step(30);
        Assert.Equal(new Vector3(0, 0, 10f), magnet.Transform.Position);

        // The player brushes past, then waits 30 units away along z.
        f.Player.Transform.Position = new Vector3(0, 0, 10.5f);
        // Stops at the first frame that moves the magnet, so the first recorded step is a single
        // move. If ten frames pass without one, that step is 0 and the check below fails.
        int frames = 0;
        while (magnet.Transform.Position.Z == 10f && frames++ < 10) f.Step();
        f.Player.Transform.Position = new Vector3(0, 0, 40f);
        var steps = new List<float> { magnet.Transform.Position.Z - 10f };
        for (int i = 0; i < 3; i++)
        {
            float z = magnet.Transform.Position.Z;
            f.Step();
            steps.Add(magnet.Transform.Position.Z - z);
        }
        // Growth applies before the first move too: 0.1 * 1.01 = 0.101, then 0.10201, then about
        // 0.10303.
        Assert.Equal(0.1f * 1.01f, steps[0], 5);
        for (int i = 1; i < steps.Count; i++) Assert.Equal(steps[i - 1] * 1.01f, steps[i], 5);
    }
}
