/*
 * Checks the members' weapons, from the reload and damage arithmetic of MemberClass to what
 * bullets, pellets, bolts, flames and grenades do on contact. Most tests put a Soldier in a fresh
 * world, call Shoot directly at a Dummy or a bare entity, and step the world until health or
 * activity changes. Hub supplies the pools the shots come from, and Out lists the active entities
 * of one pool, which is how a test finds what was fired. Shoot does nothing until the clock has
 * reached reloadTime, so tests that fire again at once set it to 0 first.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.CombatKit;

namespace Vandrel.Game.Tests.Squad;

public class WeaponTests
{
    /// <summary>
    /// The stored part is a fraction and the temporary part a percentage. They are added, held
    /// between 0 and 0.8, and taken off the base: 0.2 + 70 % = 0.9 is cut to 0.8 and leaves 0.2 of
    /// a second. Negative sums count as 0, so the reload never grows beyond its base.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 30f, 0.5f)]
    [InlineData(1f, 0.2f, 70f, 0.2f)]
    [InlineData(1f, 0.5f, 40f, 0.2f)]
    [InlineData(2f, 0.8f, 0f, 0.4f)]
    [InlineData(1f, -0.5f, 0f, 1f)]
    [InlineData(1f, 0f, -30f, 1f)]
    [InlineData(1.5f, 0f, 0f, 1.5f)]
    public void The_reload_loses_at_most_four_fifths(float baseReload, float stored, float temporary, float expected)
    {
        Assert.Equal(expected, MemberClass.ReloadFor(baseReload, stored, temporary), 5);
    }

    /// <summary>
    /// Same addition as for the reload but without an upper limit: 10 * (1 + 0.25 + 0.5) = 17.5,
    /// and 10 * (1 + 1 + 2) = 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.25f, 50f, 17.5f)]
    [InlineData(10f, 0f, 0f, 10f)]
    [InlineData(10f, 1f, 200f, 40f)]
    [InlineData(8f, 0.5f, 0f, 12f)]
    public void The_damage_grows_without_limit(float baseDamage, float stored, float temporary, float expected)
    {
        Assert.Equal(expected, MemberClass.DamageFor(baseDamage, stored, temporary), 5);
    }

    [Fact]
    public void The_class_reads_the_stored_upgrades_and_the_squad_bonuses_at_every_use()
    {
        using var f = GameFixture.Create();
        // Created before any upgrade or bonus is set, so a value cached at construction would fail
        // the checks below.
        var cls = new MemberClass { baseReloadDuration = 1f, baseDamage = 10f };
        var squad = f.Add<SquadComponent>("Squad");
        var db = CommonGameplayFacade._db!;
        db.FireRateDecreasePercent.Value = 0.2f;
        db.PowerIncreasePercent.Value = 0.25f;
        squad.IncreaseFireRate(30f);
        squad.IncreaseFirePower(50f);
        Assert.Equal(0.5f, cls.ReloadDuration, 5);
        Assert.Equal(17.5f, cls.Damage, 5);
        // Bonuses now total 70 %, and with the stored 0.2 the cap of 0.8 applies. The same
        // instance has to show it without being rebuilt.
        squad.IncreaseFireRate(40f);
        Assert.Equal(0.2f, cls.ReloadDuration, 5);
    }

    /// <summary>
    /// Pooled entities stay children of their pool and are switched off when they come back, so the
    /// active children are the ones in use.
    /// </summary>
    private static List<Entity> Out(PoolHub hub, PoolType type)
    {
        var list = new List<Entity>();
        var pool = hub.Pools[type].Transform;
        for (int i = 0; i < pool.ChildCount; i++)
            if (pool.GetChild(i).Entity.ActiveSelf) list.Add(pool.GetChild(i).Entity);
        return list;
    }

    [Fact]
    public void A_pistol_bullet_flies_at_its_force_and_deals_the_class_damage_once()
    {
        using var f = GameFixture.Create();
        var a = Assets(f);
        var hub = Hub(f);
        var pistol = Soldier<PistolMember>(f, Vector3.Zero);
        var dummy = Dummy(f, new Vector3(0, 0, 6));
        pistol.Shoot(dummy.Transform);
        var bullet = Assert.Single(Out(hub, a.Bullets));
        Assert.Equal(pistol.shootPoint!.Position, bullet.Transform.Position);
        Assert.Single(Out(hub, a.MuzzleFlashes));
        // The speed is read after a frame has run, not straight after the shot.
        Frames(f, 1);
        Assert.Equal(pistol.projectileForce, bullet.GetComponent<Rigidbody>()!.Velocity.Length(), 3);
        // Not ready again before its reload.
        pistol.Shoot(dummy.Transform);
        Assert.Single(Out(hub, a.Bullets));
        f.World.RunUntil(() => Hp(dummy) < 100f, 60, "bullet hit", Frame);
        Assert.Equal(100f - pistol.memberClass!.Damage, Hp(dummy), 3);
        Assert.False(bullet.ActiveSelf);
        Assert.Empty(Out(hub, a.Bullets));
        // Twenty further frames would reveal a second hit by the same bullet.
        Frames(f, 20);
        Assert.Equal(100f - pistol.memberClass.Damage, Hp(dummy), 3);
    }

    [Fact]
    public void A_bullet_is_switched_off_by_any_contact_and_hurts_only_the_tagged()
    {
        using var f = GameFixture.Create();
        var a = Assets(f);
        var hub = Hub(f);
        var pistol = Soldier<PistolMember>(f, Vector3.Zero);
        // The decoy has health but lacks the tag, which separates being touched from being hurt.
        var decoy = Dummy(f, new Vector3(0, 0, 4), tagged: false);
        pistol.Shoot(decoy.Transform);
        var bullet = Assert.Single(Out(hub, a.Bullets));
        f.World.RunUntil(() => !bullet.ActiveSelf, 60, "bullet switched off", Frame);
        Assert.Equal(100f, Hp(decoy));
    }

    [Fact]
    public void A_target_at_the_muzzle_gets_a_bullet_without_speed()
    {
        using var f = GameFixture.Create();
        var a = Assets(f);
        var hub = Hub(f);
        var pistol = Soldier<PistolMember>(f, Vector3.Zero);
        // The target is exactly at the muzzle, so the direction has length zero. Normalising such
        // a vector gives NaN, and the exact comparison with zero below would catch that.
        var target = f.Entity("AtMuzzle").At(pistol.shootPoint!.Position);
        pistol.Shoot(target.Transform);
        var bullet = Assert.Single(Out(hub, a.Bullets));
        Frames(f, 3);
        Assert.Equal(Vector3.Zero, bullet.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(bullet.ActiveSelf);
    }

    [Fact]
    public void The_double_pistol_starts_from_its_second_muzzle_and_alternates()
    {
        using var f = GameFixture.Create();
        var a = Assets(f);
        var hub = Hub(f);
        var gunner = Soldier<DoublePistolMember>(f, Vector3.Zero);
        var target = f.Entity("Far").At(new Vector3(0, 0, 30));
        var starts = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            // Clears the reload so that three shots can follow without a step. The bullets then
            // still sit at the muzzle they left when their position is read.
            gunner.reloadTime = 0f;
            var before = Out(hub, a.Bullets);
            gunner.Shoot(target.Transform);
            // Bullets from earlier shots are still active, so the new one is found as the
            // difference from the list taken before.
            var shot = Out(hub, a.Bullets).Except(before).Single();
            starts.Add(shot.Transform.Position);
        }
        Assert.Equal(gunner.secondPoint!.Position, starts[0]);
        Assert.Equal(gunner.shootPoint!.Position, starts[1]);
        Assert.Equal(gunner.secondPoint.Position, starts[2]);
    }

    [Fact]
    public void The_rifle_waits_between_shots_of_a_row_and_reloads_after_each_full_row()
    {
        using var f = GameFixture.Create();
        Hub(f);
        var rifle = Soldier<RifleGunMember>(f, Vector3.Zero);
        // Both values are set here so that the expected waits do not depend on the template.
        rifle.delayBetweenRows = 1.2f;
        rifle.shotsRow = 4;
        var target = f.Entity("Far").At(new Vector3(0, 0, 30));
        var waits = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rifle.reloadTime = 0f;
            rifle.Shoot(target.Transform);
            // reloadTime is a point on the world clock, not a duration; subtracting the current
            // time gives the wait.
            waits.Add(rifle.reloadTime - f.World.Time.Time);
        }
        float reload = rifle.memberClass!.ReloadDuration;
        // With rows of four, the fourth shot gets the class reload and the others the shorter
        // pause. The fifth starts a new row.
        var expected = new[] { 1.2f, 1.2f, 1.2f, reload, 1.2f, 1.2f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], waits[i], 4);
        // The counter runs on across rows: six shots leave 6, not 2.
        Assert.Equal(6, rifle.shotsInRow);
    }

    [Fact]
    public void A_shotgun_volley_spreads_its_pellets_each_with_a_flash_and_one_sound()
    {
        using var f = GameFixture.Create();
        var a = Assets(f);
        var hub = Hub(f);
        var audio = f.Entity("Audio");
        var source = audio.AddComponent<AudioSource>();
        // Keeps the source silent at the start, so that the shot is the only sound in the
        // recording.
        source.PlayOnAwake = false;
        audio.AddComponent<AudioManager>().audioSource = source;
        var gun = Soldier<ShotgunMember>(f, Vector3.Zero);
        var target = f.Entity("Far").At(new Vector3(0, 0.95f, 30));
        Frames(f, 1);
        gun.Shoot(target.Transform);
        var pellets = Out(hub, a.Pellets);
        Assert.Equal(gun.shotParts, pellets.Count);
        Assert.Equal(gun.shotParts, Out(hub, a.MuzzleFlashes).Count);
        var plays = f.World.Audio.Recording!.Plays;
        // One sound for the whole volley, although each pellet has its own flash.
        var shot = Assert.Single(plays);
        Assert.InRange(shot.Volume, 0.4f, 0.5f);
        Frames(f, 1);
        foreach (var p in pellets)
        {
            var v = p.GetComponent<Rigidbody>()!.Velocity;
            // Forward speed from the range, sideways at most half of it.
            Assert.InRange(v.Z, gun.projectileForce.X * 0.99f, gun.projectileForce.Y * 1.01f);
            Assert.True(MathF.Abs(v.X) <= v.Z * 0.5f + 1e-3f);
        }
        // Guards against all pellets getting the same sideways share, which the limits above would
        // let pass.
        Assert.True(pellets.Select(p => p.GetComponent<Rigidbody>()!.Velocity.X).Distinct().Count() > 1);
    }

    /// <summary>
    /// The draw t from 0 to 1 becomes a sideways share of t - 0.5, so 0.5 flies straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void A_pellet_adds_its_sideways_share_without_normalising(float t, float side)
    {
        var v = ShotgunMember.PelletVelocity(Vector3.UnitZ, Vector3.UnitX, t, 10f);
        Assert.Equal(new Vector3(side * 10f, 0, 10f), v);
        // An outer pellet is about 12 % faster than the drawn speed.
        if (side != 0f) Assert.Equal(11.18f, v.Length(), 2);
    }

    [Fact]
    public void A_laser_bolt_pierces_and_hurts_every_enemy_on_its_path_once()
    {
        using var f = GameFixture.Create();
        var a = Assets(f);
        var hub = Hub(f);
        var laser = Soldier<LaserMember>(f, Vector3.Zero);
        var first = Dummy(f, new Vector3(0, 0, 4), name: "First");
        var second = Dummy(f, new Vector3(0, 0, 8), name: "Second");
        // Lies at the muzzle's own X and height, so the bolt flies straight along Z and meets both
        // enemies.
        var aim = f.Entity("Aim").At(new Vector3(laser.shootPoint!.Position.X, laser.shootPoint.Position.Y, 20));
        laser.Shoot(aim.Transform);
        Assert.Empty(Out(hub, a.MuzzleFlashes));
        var bolt = Assert.Single(Out(hub, a.LaserBolts));
        // Waits for the farther enemy, by which time the bolt has already passed through the
        // nearer one.
        f.World.RunUntil(() => Hp(second) < 100f, 120, "second enemy hit", Frame);
        float d = laser.memberClass!.Damage;
        Assert.Equal(100f - d, Hp(first), 3);
        Assert.Equal(100f - d, Hp(second), 3);
        // Unlike a bullet, the bolt stays active after a hit, and each enemy struck leaves one hit
        // effect.
        Assert.True(bolt.ActiveSelf);
        Assert.Equal(2, Out(hub, a.LaserHits).Count);
    }

    [Fact]
    public void A_flame_probe_burns_each_enemy_once_however_many_rays_touch_it()
    {
        using var f = GameFixture.Create();
        Hub(f);
        var flamer = Soldier<FlamethrowerMember>(f, Vector3.Zero);
        Assert.False(flamer.audioSource!.Entity.ActiveSelf);
        // Ray origins are at the member's feet: a wide enemy close ahead is crossed by several rays.
        var near = Dummy(f, new Vector3(0, 0, 1.5f), name: "Near");
        var far = Dummy(f, new Vector3(0, 0, 10f), name: "Far");
        flamer.Shoot(near.Transform);
        float d = flamer.memberClass!.Damage;
        // The flame does its damage inside the Shoot call, so no step is needed before checking
        // health.
        Assert.Equal(100f - d, Hp(near), 3);
        Assert.Equal(100f, Hp(far));
        Assert.Equal(flamer.checkSteps, flamer.drawRay.Count);
        // Enemies recorded during one volley are not carried over to the next.
        Assert.Empty(flamer.hitEnemies);
        Assert.True(flamer.flamesVFX[0].IsPlaying);
        Assert.True(flamer.audioSource.Entity.ActiveSelf);
        Assert.True(flamer.reloadTime > f.World.Time.Time);

        // Out of reach now. The flame and its sound stop, but the attempt still sets a new reload
        // time.
        near.Transform.Position = new Vector3(0, 0, 20);
        flamer.reloadTime = 0f;
        flamer.Shoot(near.Transform);
        Assert.False(flamer.flamesVFX[0].IsEmitting);
        Assert.False(flamer.audioSource.Entity.ActiveSelf);
        Assert.True(flamer.reloadTime > f.World.Time.Time);
    }

    /// <summary>
    /// Probes count from 1 and lean by 0.5 - i / 5, so five of them run from 0.3 down to -0.5. Z
    /// stays 1 because the direction is not normalised.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, -0.1f)]
    [InlineData(4, -0.3f)]
    [InlineData(5, -0.5f)]
    public void The_flame_fan_leans_along_world_x(int i, float offset)
    {
        var d = FlamethrowerMember.ProbeDirection(Vector3.UnitZ, i, 5);
        Assert.Equal(offset, d.X, 5);
        Assert.Equal(1f, d.Z, 5);
    }

    [Fact]
    public void A_grenade_on_an_enemy_blasts_every_enemy_around_it_and_is_removed()
    {
        using var f = GameFixture.Create();
        Hub(f);
        var launcher = Soldier<GrenadeLauncherMember>(f, Vector3.Zero);
        var hit = Dummy(f, new Vector3(0, 0, 6), name: "Hit");
        // At 1.5 units from the point of impact this enemy is inside the blast, while the one at 8
        // units is outside.
        var beside = Dummy(f, new Vector3(1.5f, 0, 6), name: "Beside");
        var away = Dummy(f, new Vector3(8f, 0, 6), name: "Away");
        launcher.Shoot(hit.Transform);
        // Grenades are looked up by name in the world instead of in a pool of the hub.
        var grenade = f.World.FindEntity("Grenade");
        Assert.NotNull(grenade);
        f.World.RunUntil(() => Hp(hit) < 100f, 60, "blast", Frame);
        float d = launcher.memberClass!.Damage;
        Assert.Equal(100f - d, Hp(hit), 3);
        // The blast does not weaken with distance: the neighbour loses as much as the enemy that
        // was hit.
        Assert.Equal(100f - d, Hp(beside), 3);
        Assert.Equal(100f, Hp(away));
        Frames(f, 1);
        // Removed means back with the recycler, deactivated, for the next shot.
        Assert.False(grenade!.ActiveInHierarchy);
        Assert.NotNull(f.World.FindEntity("GrenadeBlast"));
        launcher.reloadTime = 0f;
        launcher.Shoot(hit.Transform);
        // The handle from the first shot becomes active again, which shows that the second shot
        // reuses the same entity.
        Assert.True(grenade.ActiveInHierarchy);
    }

    [Fact]
    public void A_grenade_on_anything_else_is_removed_without_a_blast()
    {
        using var f = GameFixture.Create();
        Hub(f);
        var launcher = Soldier<GrenadeLauncherMember>(f, Vector3.Zero);
        var decoy = Dummy(f, new Vector3(0, 0, 5), name: "Decoy", tagged: false);
        // Tagged and only one unit away, closer than the neighbour hurt in the test before, so a
        // blast here would show in its health.
        var beside = Dummy(f, new Vector3(1f, 0, 5), name: "Beside");
        launcher.Shoot(decoy.Transform);
        var grenade = f.World.FindEntity("Grenade")!;
        f.World.RunUntil(() => !grenade.ActiveInHierarchy, 60, "grenade removed", Frame);
        Assert.Equal(100f, Hp(decoy));
        Assert.Equal(100f, Hp(beside));
        Assert.Null(f.World.FindEntity("GrenadeBlast"));
    }

    [Fact]
    public void A_pooled_bullet_deals_the_damage_of_its_last_shooter_once_per_contact()
    {
        using var f = GameFixture.Create();
        var hub = Hub(f);
        // One bullet in the pool, fired first by a weak pistol, then by a strong one.
        var shared = new PoolType { poolName = "Shared", template = "Shot.Bullet", size = 1, lifetime = 5 };
        var weak = Soldier<PistolMember>(f, new Vector3(-3, 0, 0));
        var strong = Soldier<PistolMember>(f, new Vector3(3, 0, 0));
        weak.memberClass = new MemberClass { baseReloadDuration = 1f, baseDamage = 4f };
        strong.memberClass = new MemberClass { baseReloadDuration = 1f, baseDamage = 25f };
        weak.bulletPrefab = strong.bulletPrefab = shared;
        // Straight above the weak shooter, so the first bullet meets nothing and has to be
        // returned by hand.
        var nothing = f.Entity("Sky").At(new Vector3(-3, 40, 0));
        weak.Shoot(nothing.Transform);
        // Read only after the first shot, because the hub was set up before this pool type
        // existed.
        var bullet = hub.Pools[shared].Transform.GetChild(0).Entity;
        Frames(f, 3);
        bullet.SetActive(false);

        var dummy = Dummy(f, new Vector3(3, 0, 6));
        strong.Shoot(dummy.Transform);
        Assert.True(bullet.ActiveSelf);
        Assert.Same(strong, bullet.GetComponent<ProjectileComponent>()!.LastShooter);
        f.World.RunUntil(() => Hp(dummy) < 100f, 60, "hit", Frame);
        Frames(f, 5);
        // 100 - 25 = 75. The weak pistol's damage would leave 96, and a second hit during the
        // extra frames would leave 50.
        Assert.Equal(75f, Hp(dummy), 3);
    }
}
