/*
 * Checks that an effect's particle system and its interface picture come on and go off together,
 * and that the smaller level effects react to the game's states. `Stage` builds a camera rig
 * drawing into a texture, a canvas of pictures and a hub; the tests ask the hub or the camera to
 * play a kind, then read entity activity, logs and fields. The later tests build their own small
 * scenes, where `Confetti` sets up a pool with a maker and `Spawned` reads back what that pool has
 * switched on. Elapsed time is the number of steps times `Frame`, so step counts and delays must
 * be changed together.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;

namespace Vandrel.Game.Tests.Cameras;

public class EffectCameraTests
{
    /// <summary>
    /// The step counts below rely on this being an eighth of a second: eight steps make one second
    /// of world time.
    /// </summary>
    private const float Frame = CameraKit.Frame;

    /// <summary>An effect camera with one effect entity per kind in <paramref name="particleKinds"/> and an interface image per kind in <paramref name="imageKinds"/>.</summary>
    private sealed class Stage
    {
        public readonly FXCamera Camera;
        public readonly FXCameraHub Hub;
        public readonly RenderTexture Texture = new(64, 32, "fx");
        public readonly List<FXRenderTextureParticle> Particles = new();
        public readonly List<FXRenderTexture> Images = new();

        /// <summary>
        /// Building inside one batch puts every `type` and the texture in place before the
        /// components do their start-up work, and the closing step gives them a first frame. The
        /// two arrays are independent, so a test can repeat a kind or leave out its picture.
        /// </summary>
        public Stage(GameFixture f, FXRenderTextureType[] particleKinds, FXRenderTextureType[] imageKinds)
        {
            using (f.World.Batch())
            {
                var rig = f.Entity("FX Camera");
                rig.AddComponent<Camera>().TargetTexture = Texture;
                Camera = rig.AddComponent<FXCamera>();
                foreach (var kind in particleKinds)
                {
                    var e = f.Entity("Effect " + kind.name, rig);
                    e.AddComponent<ParticleSystem>();
                    var p = e.AddComponent<FXRenderTextureParticle>();
                    p.type = kind;
                    Particles.Add(p);
                }
                var canvas = Ui.CreateCanvas(f.World, "FX Canvas");
                foreach (var kind in imageKinds)
                {
                    var rect = Ui.CreateStretched("Picture " + kind.name, canvas.Transform);
                    rect.Entity.AddComponent<RawImage>();
                    var image = rect.Entity.AddComponent<FXRenderTexture>();
                    image.type = kind;
                    Images.Add(image);
                }
                Hub = f.Add<FXCameraHub>("Hub");
            }
            f.World.Step(Frame);
        }

        /// <summary>
        /// Pairs particle and picture by index, so it is meaningful only where both arrays list the
        /// same kinds in the same order: with `{a, a, b}` against `{a, b}`, index 1 would compare
        /// the second `a` with `b`. A missing picture gives false, while an index past the
        /// particles throws.
        /// </summary>
        public bool IsOn(int index) => Particles[index].Entity.ActiveSelf && Images.Count > index && Images[index].Entity.ActiveSelf;
    }

    /// <summary>
    /// Each call makes a distinct kind, so a test has to keep the reference it gave to the stage
    /// and play that one.
    /// </summary>
    private static FXRenderTextureType Kind(string name, float lifetime = 2f) => new() { name = name, lifetime = lifetime };

    [Fact]
    public void The_camera_prepares_every_effect_off_and_knows_its_kinds_in_order()
    {
        using var f = GameFixture.Create();
        var a = Kind("A");
        var b = Kind("B");
        var stage = new Stage(f, new[] { a, a, b }, new[] { a, b });

        Assert.Equal(new[] { a, a, b }, stage.Camera._supportedTypes);
        // The logged count includes the repeated kind: `{a, a, b}` gives 3, where counting
        // distinct kinds would give 2.
        Assert.Contains("3", f.Infos);
        Assert.True(stage.Camera.HasType(a));
        Assert.True(stage.Camera.HasType(b));
        Assert.False(stage.Camera.HasType(Kind("A"))); // kinds are assets: another one of the same name is another kind
        Assert.All(stage.Particles, p => Assert.False(p.Entity.ActiveSelf));
        Assert.All(stage.Images, i => Assert.False(i.Entity.ActiveSelf));
        Assert.All(stage.Images, i => Assert.Same(stage.Texture, i.Get<RawImage>()!.Texture));
    }

    [Fact]
    public void A_replay_within_the_lifetime_restarts_the_effect_and_keeps_it_on_until_its_own_end()
    {
        using var f = GameFixture.Create();
        var a = Kind("A", lifetime: 2f);
        var stage = new Stage(f, new[] { a }, new[] { a });
        var particles = stage.Particles[0].Get<ParticleSystem>()!;

        stage.Hub.PlayFX(a);
        Assert.True(stage.IsOn(0));
        Assert.Contains(FXCamera.StartLog, f.Infos);
        f.World.Step(8, Frame); // t = 1
        Assert.True(particles.Time > 0.9f);
        // Played again at t = 1 with a lifetime of 2, the effect now has to end at 3. The end set
        // by the first play, at 2, must not switch it off.
        stage.Hub.PlayFX(a);
        f.World.Step(Frame);
        // One frame after a restart the particle time can be at most 0.125; without a restart it
        // would be about 1.125. The small margin absorbs float rounding.
        Assert.True(particles.Time <= Frame + 1e-4f, $"the replay restarts the effect (its time is {particles.Time})");

        f.World.Step(9, Frame); // t = 2.25: the first play's end has passed
        Assert.True(stage.IsOn(0));
        f.World.Step(7, Frame); // t = 3.125: the replay's end has passed
        Assert.False(stage.IsOn(0));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_kind_plays_on_the_camera_that_supports_it()
    {
        using var f = GameFixture.Create();
        var a = Kind("A");
        var b = Kind("B");
        var stage = new Stage(f, new[] { a, b }, new[] { a, b });

        stage.Hub.PlayFX(b);
        Assert.False(stage.IsOn(0));
        Assert.True(stage.IsOn(1));
        // No step runs between the play and this check, so the recorded usage time must equal the
        // current world time exactly.
        Assert.Equal(f.World.Time.Time, stage.Camera._lastTimeUsages[b]);
        Assert.False(stage.Camera._lastTimeUsages.ContainsKey(a));
    }

    [Fact]
    public void A_kind_no_camera_supports_is_refused_by_the_hub_and_by_the_camera()
    {
        using var f = GameFixture.Create();
        var a = Kind("A");
        var stage = new Stage(f, new[] { a }, new[] { a });
        var stranger = Kind("Stranger");

        // The hub refuses by throwing to its caller, while the camera below reports an error and
        // lets the caller go on.
        var ex = Assert.Throws<InvalidOperationException>(() => stage.Hub.PlayFX(stranger));
        Assert.Equal("There is no camera which supports type: Stranger", ex.Message);

        stage.Camera.PlayFX(stranger);
        f.World.Step(Frame);
        Assert.Contains(f.Errors, e => e.Contains("FXCamera does not contain type: Stranger", StringComparison.Ordinal));
        Assert.False(stage.IsOn(0));
    }

    [Fact]
    public void A_kind_without_its_picture_is_reported_as_not_prepared_and_nothing_comes_on()
    {
        using var f = GameFixture.Create();
        var a = Kind("A");
        // The particle side alone makes the kind supported, so the hub accepts the call and the
        // missing picture only shows when the camera tries to play it.
        var stage = new Stage(f, new[] { a }, Array.Empty<FXRenderTextureType>());

        stage.Hub.PlayFX(a);
        Assert.Contains(f.Errors, e => e.Contains(FXCamera.NotPreparedMessage, StringComparison.Ordinal));
        // `IsOn` would be false here whatever happened, because there are no images, so the
        // particle entity is read directly.
        Assert.False(stage.Particles[0].Entity.ActiveSelf);
    }

    [Fact]
    public void Play_random_picks_one_of_the_supported_kinds()
    {
        using var f = GameFixture.Create();
        var a = Kind("A");
        var b = Kind("B");
        var stage = new Stage(f, new[] { a, b }, new[] { a, b });
        stage.Camera.PlayRandom();
        // One usage entry and exactly one lit pair hold whichever kind is drawn, so the test does
        // not depend on the random sequence.
        Assert.Single(stage.Camera._lastTimeUsages);
        Assert.True(stage.IsOn(0) ^ stage.IsOn(1));
    }

    /// <summary>
    /// The longer side comes down to 1024 and the other follows in proportion: 1920 x 1080 gives
    /// 1080 * 1024 / 1920 = 576. The other two screens have longer sides of 960 and 800 and keep
    /// their size.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1920, 1080, 1024, 576)]
    [InlineData(800, 800, 800, 800)]
    public void The_effect_texture_keeps_the_screens_proportions_and_every_picture_follows(int screenW, int screenH, int texW, int texH)
    {
        using var f = GameFixture.Create();
        var a = Kind("A");
        var stage = new Stage(f, new[] { a }, new[] { a });
        stage.Camera.Entity.AddComponent<FitRenderTextureToScreen>();
        // This step lets the fitter run at the starting size first, so the next one tests its
        // reaction to a change of screen size.
        f.World.Step(Frame);
        f.World.Screen.SetSize(screenW, screenH);
        f.World.Step(Frame);

        // The texture is read from the camera and not from `stage.Texture`, because fitting may
        // put another texture in its place; the picture must then show that same object.
        var texture = stage.Camera.Get<Camera>()!.TargetTexture!;
        Assert.Equal((texW, texH), (texture.Width, texture.Height));
        Assert.Same(texture, stage.Images[0].Get<RawImage>()!.Texture);
    }

    // ------------------------------------------------------------------ level effects

    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Level_effects_switch_on_the_effect_of_the_outcome(bool win, bool withLoseEffect, bool winOn, bool loseOn)
    {
        using var f = GameFixture.Create();
        var machine = f.Add<GameStateMachine>("Machine");
        var winEffect = f.Entity("Win Effect");
        // Both effects start switched off, so finding one active later proves that the state
        // change did it.
        winEffect.SetActive(false);
        Entity? loseEffect = null;
        if (withLoseEffect)
        {
            loseEffect = f.Entity("Lose Effect");
            loseEffect.SetActive(false);
        }
        var effects = f.Add<LevelEffects>("LevelEffects");
        // The fields are filled after the component is added but before any state is pushed, which
        // is early enough because they are needed only when the level ends.
        effects._winEffect = winEffect;
        effects._loseEffect = loseEffect;
        machine.Push<RunningState>();
        if (win) machine.Push<WinState>();
        else machine.Push<LoseState>();

        Assert.Equal(winOn, winEffect.ActiveSelf);
        // A missing lose effect counts as off. In the third case the loss must also pass without
        // an error, which the next line checks.
        Assert.Equal(loseOn, loseEffect?.ActiveSelf ?? false);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Speed_wind_goes_when_the_level_ends()
    {
        using var f = GameFixture.Create();
        var machine = f.Add<GameStateMachine>("Machine");
        var wind = f.Entity("Wind");
        wind.AddComponent<ParticleSystem>();
        var effect = wind.AddComponent<SpeedWindEffect>();
        machine.Push<RunningState>();
        f.World.Step(Frame);
        // The particle system has to be found during play, before the loss takes the whole entity
        // away.
        Assert.NotNull(effect._particleSystem);
        machine.Push<LoseState>();
        f.World.Step(Frame);
        Assert.True(wind.IsDestroyed);
    }

    private static (FastConfettiMaker Maker, PoolHub Hub, PoolType Type) Confetti(GameFixture f, float range, float delay)
    {
        f.World.Templates.Add("Test.Confetti", w =>
        {
            var e = w.CreateEntity("Confetti");
            e.AddComponent<PoolMember>();
            return e;
        });
        // The lifetime is far longer than any run here, so no piece goes back to the pool while it
        // is being counted. The tests expect three and four pieces out at once from a size of 2,
        // so the pool has to grow.
        var type = new PoolType { poolName = "Confetti", template = "Test.Confetti", size = 2, lifetime = 100 };
        var hub = f.Add<PoolHub>("PoolHub");
        FastConfettiMaker maker;
        using (f.World.Batch())
        {
            maker = f.Entity("Maker").AddComponent<FastConfettiMaker>();
            maker.Transform.Position = new Vector3(3, 4, 5);
            maker.vfx = type;
            maker._spawnRange = range;
            maker._spawnDelay = delay;
        }
        return (maker, hub, type);
    }

    /// <summary>
    /// Counts only switched-on members below the pool's entity, since members waiting in the pool
    /// are inactive. Call it after the maker has run, because the pool is looked up by its type.
    /// </summary>
    private static List<Vector3> Spawned(PoolHub hub, PoolType type)
    {
        var pool = hub.Pools[type];
        var list = new List<Vector3>();
        foreach (var m in pool.Entity.GetComponentsInChildren<PoolMember>(includeInactive: true))
            if (m.Entity.ActiveSelf) list.Add(m.Transform.Position);
        return list;
    }

    [Fact]
    public void Confetti_without_a_range_comes_exactly_at_the_makers_position_at_its_pace()
    {
        using var f = GameFixture.Create();
        var (_, hub, type) = Confetti(f, range: 0f, delay: 0.5f);
        f.World.Step(Frame);
        // The first piece comes within the first frame, without waiting for the delay.
        Assert.Single(Spawned(hub, type));
        f.World.Step(8, Frame); // one second more: two further spawns
        var spawned = Spawned(hub, type);
        Assert.Equal(3, spawned.Count);
        Assert.All(spawned, p => Assert.Equal(new Vector3(3, 4, 5), p));
    }

    [Fact]
    public void Confetti_stays_within_its_range_and_stops_for_good_once_disabled()
    {
        using var f = GameFixture.Create();
        var (maker, hub, type) = Confetti(f, range: 1.5f, delay: 0.25f);
        f.World.Step(8, Frame);
        var spawned = Spawned(hub, type);
        // Eight frames make one second: with a delay of 0.25 the pieces come at about 0.125,
        // 0.375, 0.625 and 0.875, and the fifth would be due at 1.125.
        Assert.Equal(4, spawned.Count);
        // The range is checked on each axis separately, so the pieces may fill a box of 1.5 either
        // way, corners included.
        Assert.All(spawned, p => Assert.True(MathF.Abs(p.X - 3) <= 1.5f && MathF.Abs(p.Y - 4) <= 1.5f && MathF.Abs(p.Z - 5) <= 1.5f, $"at {p}"));

        maker.Enabled = false;
        f.World.Step(4, Frame);
        maker.Enabled = true;
        // A full second after enabling again would bring about four more pieces if spawning
        // resumed; the count must stay at 4.
        f.World.Step(8, Frame);
        Assert.Equal(4, Spawned(hub, type).Count);
    }

    [Fact]
    public void Particles_take_the_colour_of_the_nearest_mesh_renderer_above_them()
    {
        using var f = GameFixture.Create();
        var body = f.Entity("Body");
        body.AddComponent<MeshRenderer>().Color = new Color(0.2f, 0.4f, 0.6f);
        var debris = f.Entity("Debris", body);
        Entity inner;
        using (f.World.Batch())
        {
            // `Debris` has no mesh renderer, so the search has to climb past it to `Body`.
            inner = f.Entity("Inner", debris);
            var p = inner.AddComponent<ParticleSystem>();
            p.StartColors = new[] { Color.White };
            inner.AddComponent<GetMaterialOfParticleSystemFromParent>();
        }
        var particles = inner.GetComponent<ParticleSystem>()!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), particles.StartColor);
        // The white list set above must be gone, leaving the single start colour. No step runs
        // after the batch, so the colour is taken as the batch closes.
        Assert.Null(particles.StartColors);
    }

    [Fact]
    public void Depth_texture_is_switched_on_for_the_camera_on_its_entity()
    {
        using var f = GameFixture.Create();
        var e = f.Entity("Camera");
        var camera = e.AddComponent<Camera>();
        var depth = e.AddComponent<DepthTexture>();
        f.World.Step(Frame);
        Assert.Same(camera, depth.cam);
        Assert.True(camera.DepthTextureMode);
    }
}
