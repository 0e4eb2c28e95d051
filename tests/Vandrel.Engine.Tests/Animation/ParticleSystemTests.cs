/*
 * Runs particle systems inside a real World at 1/60 s per frame and checks emission, lifetime,
 * playback control, motion and seeding. Every test makes its own Fixture, creates systems through
 * Make and then advances time with Seconds or World.Step. Make sets a very long lifetime and no
 * emission rate before the test's own settings, so unless a test shortens the lifetime, the
 * particle count equals the number emitted. Expected counts can thus be worked out from rate ×
 * time plus the bursts that have come due.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Animation;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Gives each test a world of its own, so registered systems, time scale and seeds do not carry
    /// over from one test to another.
    /// </summary>
    private sealed class Fixture
    {
        public readonly MemoryLogSink LogLines = new();
        public readonly World World;

        public Fixture(int? seed = null)
        {
            World = new World(new WorldOptions { RethrowExceptions = true, Log = new Log().AddSink(LogLines), Seed = seed });
        }

        /// <summary>A system made in a batch so its settings are in place before it is enabled, like a template's.</summary>
        public ParticleSystem Make(Action<ParticleSystem> setup, Transform? parent = null, string name = "Effect")
        {
            using (World.Batch())
            {
                var ps = World.CreateEntity(name, parent).AddComponent<ParticleSystem>();
                // These defaults come before setup so that a test can override them. A 100 s
                // lifetime outlasts the simulated time of the tests, and a zero rate leaves just
                // the emission a test asks for.
                ps.StartLifetime = 100f;
                ps.RateOverTime = 0f;
                setup(ps);
                // Returning leaves the using block, so the batch is closed before the caller
                // receives the system.
                return ps;
            }
        }

        /// <summary>
        /// Rounds to whole frames, so 0.25 s is 15 steps and a float error in the division cannot
        /// cost a frame.
        /// </summary>
        public void Seconds(float seconds) => World.Step((int)MathF.Round(seconds / Dt), Dt);
    }

    [Fact]
    public void The_first_play_of_a_stocked_effect_and_its_children_allocates_nothing()
    {
        // An enemy's hit sparks, made with the enemy and first played long after, in a fight.
        ParticleSystem sparks = null!;
        // The outer lambda builds a fresh world and hands back the action to be measured. Creating
        // the world and its systems therefore stays out of the byte count, which covers one Play
        // and one frame.
        long bytes = Allocation.QuietestFresh(() =>
        {
            var f = new Fixture(seed: 3);
            sparks = f.Make(p => { p.Looping = false; p.AddBurst(0f, 6); p.MaxParticles = 8; });
            f.Make(p => { p.Looping = false; p.AddBurst(0f, 4); p.MaxParticles = 4; }, sparks.Transform, "Glow");
            // Another effect plays first (the runtime's own first-run work is not the system's).
            var other = f.Make(p => { p.Looping = false; p.AddBurst(0f, 2); p.MaxParticles = 2; }, name: "Other");
            f.Make(p => { p.Looping = false; p.MaxParticles = 2; }, other.Transform, "Other glow");
            f.Seconds(0.5f);
            other.Play();
            f.World.Step(Dt);
            // The captured sparks variable is overwritten each time the setup runs. The local copy
            // ties each returned action to the system of its own world.
            var s = sparks;
            return () => { s.Play(); f.World.Step(Dt); };
        });
        Assert.Equal(0, bytes);
        Assert.Equal(6, sparks.ParticleCount);
    }

    /// <summary>
    /// Particles outlive the test, so the count is simply rate × seconds: 30 per second for 0.5 s
    /// leaves 15, and a rate of 0 leaves none.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(7f, 2f, 14)]
    [InlineData(0f, 2f, 0)]
    public void Rate_over_time_emits_that_many_per_second(float rate, float seconds, int expected)
    {
        var f = new Fixture();
        var ps = f.Make(p => p.RateOverTime = rate);
        f.Seconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// Each 1 s cycle emits 5 at its start and 3 at its middle. At 1.25 s that makes 5 + 3 + 5 =
    /// 13, and at 2.25 s two full cycles plus a new start give 8 + 8 + 5 = 21.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5)]
    [InlineData(0.75f, 8)]
    [InlineData(1.25f, 13)]
    [InlineData(2.25f, 21)]
    public void Bursts_go_out_at_their_cycle_times_and_again_every_cycle(float seconds, int expected)
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.Duration = 1f;
            p.AddBurst(0f, 5);
            p.AddBurst(0.5f, 3);
        });
        f.Seconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_emits_one_cycle_and_stops_playing_when_its_last_particle_dies()
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = 0.5f;
            p.AddBurst(0f, 10);
            p.AddBurst(2f, 99);          // beyond the cycle: never
        });
        // The checks follow one timeline. At 0.4 s the burst is alive, at 0.6 s its 0.5 s lifetime
        // is over, and at 1.1 s the 1 s cycle has ended too. Playing lasts until both the cycle
        // and the particles are finished.
        f.Seconds(0.4f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        f.Seconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);      // the cycle is not over yet
        f.Seconds(0.5f);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
        // Runs past the 2 s mark of the second burst to show that it does not go out after the
        // cycle has ended.
        f.Seconds(2f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("emit")]
    [InlineData("re-enable")]
    public void An_idle_system_sleeps_and_whatever_starts_it_again_wakes_it_for_the_same_frame(string how)
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.2f;
            p.StartSpeed = 1f;
            p.AddBurst(0f, 4);
        });
        Assert.False(ps.LateUpdateAsleep);
        // The cycle of 0.1 s and the lifetime of 0.2 s are both over after about 0.3 s, so at 0.5
        // s the system has nothing left to update and sleeps.
        f.Seconds(0.5f);
        Assert.True(ps.IsStopped);
        Assert.True(ps.LateUpdateAsleep);

        switch (how)
        {
            case "play": ps.Play(); break;
            case "emit": ps.Emit(3); break;
            case "re-enable": ps.Enabled = false; ps.Enabled = true; break;
        }
        // Checked before any step: waking must happen in the call itself, or the coming frame
        // would pass the system by.
        Assert.False(ps.LateUpdateAsleep);
        // Emit creates its particles at once, so there is a position to compare. The guard covers
        // the ways of starting that may have no particle until the next frame.
        var before = ps.Particles.Length > 0 ? ps.Particles[0].Position : default;
        f.World.Step(Dt);
        Assert.True(ps.ParticleCount > 0);
        if (how == "emit") Assert.NotEqual(before, ps.Particles[0].Position); // moved in that very frame
        // Whichever way it was started, the system must run out and fall asleep again, so waking
        // does not keep it updating for good.
        f.Seconds(0.5f);
        Assert.True(ps.IsStopped);
        Assert.True(ps.LateUpdateAsleep);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_own_lifetime()
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.StartLifetime = new FloatRange(0.2f, 0.6f);
            // Long enough that the looping system does not repeat its burst within the 0.7 s of
            // this test.
            p.Duration = 10f;
            p.AddBurst(0f, 200);
        });
        f.Seconds(0.1f);
        Assert.Equal(200, ps.ParticleCount);
        f.Seconds(0.3f);
        // 0.4 s is the middle of the lifetime range, so an even draw leaves about 100 of the 200.
        // The bounds are wide because no seed is set. At 0.7 s even the longest lifetime of 0.6 s
        // is over.
        Assert.InRange(ps.ParticleCount, 40, 160);
        f.Seconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_lets_living_particles_finish_while_clear_removes_them_and_keeps_emitting()
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.RateOverTime = 20f;
            p.StartLifetime = 1f;
        });
        f.Seconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        // Emission went on through the clear, so another 0.5 s at 20 per second gives 10 new
        // particles.
        f.Seconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        f.Seconds(0.75f);
        // At the stop the ten particles are up to 0.5 s old. After another 0.75 s of a 1 s
        // lifetime, those that were older than 0.25 s are gone, which leaves about 5. The 0.3 s
        // that follow finish the rest.
        Assert.InRange(ps.ParticleCount, 3, 7);
        f.Seconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        // Read without a step, so this way of stopping must empty the system immediately.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Child_systems_play_stop_and_clear_with_their_parent()
    {
        var f = new Fixture();
        var parent = f.Make(p => { p.PlayOnAwake = false; p.RateOverTime = 10f; });
        var child = f.Make(p => { p.PlayOnAwake = false; p.RateOverTime = 10f; }, parent.Transform, "Sparks");
        var grandchild = f.Make(p => { p.PlayOnAwake = false; p.RateOverTime = 10f; }, child.Transform, "Smoke");
        var hidden = f.Make(p => { p.PlayOnAwake = false; p.RateOverTime = 10f; }, parent.Transform, "Hidden");
        hidden.Entity.SetActive(false);
        f.Seconds(0.2f);
        // Shows that nothing started by itself during the 0.2 s, so what plays below was started
        // by the parent.
        Assert.False(child.IsPlaying);

        parent.Play();
        f.Seconds(0.5f);
        Assert.True(child.IsPlaying);
        Assert.True(grandchild.IsPlaying);
        Assert.False(hidden.IsPlaying);
        // Play reaches down through the child to the grandchild, which then emits 10 per second
        // for 0.5 s. The inactive system next to them is passed over.
        Assert.Equal(5, grandchild.ParticleCount);

        parent.Stop();
        Assert.False(child.IsEmitting);
        Assert.False(grandchild.IsEmitting);
        // Stopping ends emission in the whole family but leaves living particles, so the parent
        // remains alive until it is cleared.
        Assert.True(parent.IsAlive());
        parent.Clear();
        Assert.False(parent.IsAlive());

        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Emission_beyond_the_maximum_is_dropped()
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.RateOverTime = 1000f;
            p.MaxParticles = 50;
            p.AddBurst(0f, 500);
        });
        f.Seconds(1f);
        // The burst alone asks for ten times the maximum and the rate keeps adding to that. What
        // does not fit is discarded, and the Particles view is exactly as long as the live count.
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(50, ps.Particles.Length);
        ps.MaxParticles = 20;
        // Lowering the maximum below the live count removes the surplus at once, without a step. A
        // maximum of 0 is rejected.
        Assert.Equal(20, ps.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = 0);
    }

    [Fact]
    public void Reactivating_an_entity_restarts_a_play_on_awake_system_from_nothing()
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.AddBurst(0f, 7);
        });
        f.Seconds(1f);
        // The 0.5 s cycle is over, but the particles live on under the long default lifetime. That
        // gives the deactivation below something to remove.
        Assert.Equal(7, ps.ParticleCount);
        Assert.False(ps.IsEmitting);

        ps.Entity.SetActive(false);
        // Deactivating empties the system and takes it out of the world's registry right away,
        // before any frame runs.
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, ParticleSystemRegistry.Of(f.World).Count);
        ps.Entity.SetActive(true);
        f.World.Step(Dt);
        // Seven, not fourteen: the burst of the new cycle goes out and nothing of the former run
        // comes back.
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        Assert.Equal(1, ParticleSystemRegistry.Of(f.World).Count);
    }

    [Fact]
    public void Stopping_before_the_first_frame_wins_over_play_on_awake()
    {
        var f = new Fixture();
        var ps = f.Make(p => p.RateOverTime = 50f);
        // Called before any frame has run. If the automatic start still won, half a second at 50
        // per second would leave 25 particles.
        ps.Stop();
        f.Seconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_local_ones_follow_it()
    {
        var f = new Fixture();
        // Zero speed and zero radius put the particles exactly on the emitter, so later
        // differences in position come from the emitter's move alone.
        var world = f.Make(p => { p.StartSpeed = 0f; p.ShapeRadius = 0f; p.AddBurst(0f, 3); });
        var local = f.Make(p => { p.StartSpeed = 0f; p.ShapeRadius = 0f; p.AddBurst(0f, 3); p.SimulationSpace = ParticleSimulationSpace.Local; });
        f.World.Step(Dt);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        f.World.Step(Dt);
        Assert.Equal(0f, world.Particles[0].Position.X, 4);
        // Particles reports world positions for local systems too, so a particle resting on its
        // emitter reads 5 after the move.
        Assert.Equal(5f, local.Particles[0].Position.X, 4);
    }

    [Fact]
    public void A_moving_emitter_spreads_rate_emission_along_its_path()
    {
        var f = new Fixture();
        // 600 per second is 10 particles per frame. None die here, so indices 0 to 9 belong to the
        // first frame and the loop below starts at 10 to look at the second frame alone.
        var ps = f.Make(p => { p.StartSpeed = 0f; p.ShapeRadius = 0f; p.RateOverTime = 600f; });
        f.World.Step(Dt);
        ps.Transform.Position = new Vector3(1f, 0f, 0f);
        f.World.Step(Dt);
        float min = float.MaxValue, max = float.MinValue;
        var parts = ps.Particles;
        for (int i = 10; i < parts.Length; i++)
        {
            min = MathF.Min(min, parts[i].Position.X);
            max = MathF.Max(max, parts[i].Position.X);
        }
        // The emitter goes from x = 0 to x = 1 in that frame. Particles bunched at the start would
        // fail the upper condition and particles bunched at the end the lower one.
        Assert.True(min < 0.2f && max > 0.8f, $"second frame's particles span {min}..{max}");
    }

    [Fact]
    public void Gravity_pulls_and_colour_fades_to_transparent_over_life()
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.EndSizeMultiplier = 0f;
            p.StartSize = 0.4f;
            p.AddBurst(0f, 1);
        });
        // One second is half of the 2 s lifetime, so alpha has gone from 1 to about 0.5 and size
        // from 0.4 to about 0.2 on its way to zero. Green keeps its 0.5, since the fade touches
        // alpha and not the colour.
        f.Seconds(1f);
        var v = ps.Particles[0];
        Assert.InRange(v.Position.Y, -5.2f, -4.6f);      // ½ g t² ≈ 4.9
        Assert.Equal(0.5f, v.Color.A, 1);
        Assert.Equal(0.5f, v.Color.G, 3);
        Assert.Equal(0.2f, v.Size, 1);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_emit_inside_their_bounds_in_the_systems_axes(ParticleShape shape)
    {
        var f = new Fixture();
        var ps = f.Make(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 1f;
            p.ConeAngle = 20f;
            p.BoxSize = new Vector3(2f, 2f, 2f);
            p.StartSpeed = 1f;
            p.AddBurst(0f, 300);
        });
        // Turned before the first frame, so the burst at time 0 already goes out along the new
        // axes.
        ps.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY);   // the system's +Z points up
        f.World.Step(Dt);
        f.World.Step(9, Dt);                                             // 10 frames: each particle moved 1/6 unit
        float meanY = 0f;
        foreach (var v in ps.Particles)
        {
            // The farthest start is a corner of the box, √3 ≈ 1.73 from the centre. With 1/6 of
            // travel that stays near 1.9, still under 2; the sphere reaches about 1.17.
            Assert.True(v.Position.Length() < 2f, $"{shape} particle at {v.Position}");
            meanY += v.Position.Y / ps.ParticleCount;
        }
        // Cone and box fly along the system's +Z (world up here); a sphere spreads evenly.
        if (shape == ParticleShape.Sphere) Assert.InRange(meanY, -0.15f, 0.15f);
        else if (shape == ParticleShape.Cone) Assert.InRange(meanY, 0.15f, 0.17f);
        else Assert.InRange(meanY, 0.05f, 0.3f);                       // plus the box's own spread
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_auto_seeds_differ_per_system()
    {
        // Builds the given number of systems in one world and returns the last, so the systems
        // argument decides how many were created before the one examined.
        ParticleSystem Run(uint seed, int worldSeed, int systems)
        {
            var f = new Fixture(worldSeed);
            ParticleSystem last = null!;
            for (int i = 0; i < systems; i++)
                last = f.Make(p => { p.Seed = seed; p.Shape = ParticleShape.Sphere; p.StartSpeed = new FloatRange(1f, 3f); p.AddBurst(0f, 20); });
            f.Seconds(0.2f);
            return last;
        }
        var a = Run(42, 1, 1);
        var b = Run(42, 2, 3);
        // With an explicit seed, neither the world's seed nor the two systems made earlier may
        // change the outcome.
        Assert.Equal(a.Particles[7].Position, b.Particles[7].Position);
        // Seed 0 asks for an automatic seed. It differs between the first and second system of a
        // world, yet repeating the same world seed and creation order gives the same particles
        // again.
        var c = Run(0, 1, 1);
        var d = Run(0, 1, 2);
        Assert.NotEqual(c.Particles[7].Position, d.Particles[7].Position);
        Assert.Equal(c.Particles[7].Position, Run(0, 1, 1).Particles[7].Position);
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_where_it_was()
    {
        var f = new Fixture();
        var ps = f.Make(p => { p.RateOverTime = 10f; p.StartSpeed = 1f; });
        f.Seconds(0.5f);
        ps.Pause();
        var before = ps.Particles[0].Position;
        f.Seconds(0.5f);
        // Half a second at 10 per second before the pause gives 5; the paused half second adds
        // none and moves none.
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Position);
        Assert.False(ps.IsPlaying);
        ps.Play();
        f.Seconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        // The paused 0.5 s is not counted, so the clock reads 1 s and not 1.5 s. Emission carries
        // on from there to 10 particles.
        Assert.Equal(1f, ps.Time, 3);
    }

    [Fact]
    public void Unscaled_systems_go_on_while_game_time_is_frozen()
    {
        var f = new Fixture();
        var scaled = f.Make(p => p.RateOverTime = 10f);
        var real = f.Make(p => { p.RateOverTime = 10f; p.UseUnscaledTime = true; });
        // Both systems share this world and its frozen clock, so UseUnscaledTime is the one
        // setting that separates them. The unscaled system emits its 10 per second as usual.
        f.World.Time.TimeScale = 0f;
        f.Seconds(1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, real.ParticleCount);
    }
}
