using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Cameras;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The level scene's cameras and effects, added to the arena the scene builds: the marked main camera
/// whose brain blends between the run camera (following the squad, zooming in as the level starts), a
/// menu camera live only until the game first runs, and the finish camera that takes over on a win and
/// orbits the squad; shakes on a win and a loss; confetti in the world and over the interface on a win, a
/// red tint and smoke on a loss; wind streaks in front of the camera during play; and the effect camera
/// that films the level-up, reward and confetti effects into the texture the interface shows over everything.
/// </summary>
public static class LevelCameras
{
    public const int FXLayer = 24;
    public const string FXLayerName = "RenderTextureFX";
    public const string ConfettiTemplate = "Fx.Confetti";
    public const int RunPriority = 10, MenuPriority = 30, FinishStartPriority = 5;
    public const float BlendSeconds = 0.9f;
    /// <summary>Where the effect camera films, far beyond anything the main camera draws.</summary>
    public static readonly Vector3 FXStagePosition = new(4000f, -2000f, 4000f);
    public const int FXTextureWidth = 540, FXTextureHeight = 960;
    public const float FXViewHalfHeight = 5f;

    public static readonly PoolType ConfettiPool = new() { poolName = "Confetti", template = ConfettiTemplate, size = 12, lifetime = 3 };

    public static readonly ShakeProfile WinShake = new() { name = "Win shake", frequency = 2.5f, intensity = 2.2f, time = 1.4f, delay = 0.1f };
    public static readonly ShakeProfile LoseShake = new() { name = "Lose shake", frequency = 4f, intensity = 4.5f, time = 0.9f, delay = 0f };

    /// <summary>The kinds of the effect camera, made afresh for every build (kinds are compared by identity).</summary>
    public sealed record Kinds(FXRenderTextureType LevelUp, FXRenderTextureType RewardCoins, FXRenderTextureType Confetti);

    private static readonly Color[] ConfettiColors =
    {
        new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.85f, 1f), new(0.45f, 1f, 0.4f), new(0.85f, 0.45f, 1f), new(1f, 0.6f, 0.2f),
    };

    private static readonly Color[] GoldColors = { new(1f, 0.85f, 0.25f), new(1f, 0.95f, 0.55f), new(1f, 0.7f, 0.15f) };

    /// <summary>Registers what the scene's effects spawn; called while the content is registered.</summary>
    public static void Register(World world)
    {
        if (!world.Templates.Contains(ConfettiTemplate)) world.Templates.Add(ConfettiTemplate, BuildWorldConfetti);
    }

    /// <summary>Adds the cameras and effects to the level scene being built (after the arena, the flow and the finish windows).</summary>
    public static Kinds Build(World w)
    {
        Register(w);
        if (w.Physics.Layers.LayerToName(FXLayer).Length == 0) w.Physics.Layers.SetName(FXLayer, FXLayerName);
        var kinds = new Kinds(
            new FXRenderTextureType { name = "LevelUpFX", lifetime = 1.6f },
            new FXRenderTextureType { name = "RewardCoinsFX", lifetime = 2.2f },
            new FXRenderTextureType { name = "WinConfettiFX", lifetime = 600f });

        var group = w.FindFirst<CameraTargetGroup>()?.Entity
            ?? throw new InvalidOperationException("The level's cameras need the arena's CameraTargetGroup, and the scene has none.");
        var formation = w.FindEntity("Formation")?.Transform ?? group.Transform;
        // The squad as the camera sees it is the player's actor the camera rigs look for.
        if (group.GetComponent<Player>() == null) group.AddComponent<Player>();

        AddMainCamera(w);
        AddRunCamera(w);
        AddMenuCamera(w, formation);
        AddFinishCamera(w, formation);
        AddEffectCamera(w, kinds);
        AddLevelEffects(w, formation, kinds);
        AddSpeedWind(w);
        return kinds;
    }

    private static void AddMainCamera(World w)
    {
        var camera = w.FindEntity("Main Camera")?.GetComponent<Camera>()
            ?? throw new InvalidOperationException("The level's cameras need the arena's 'Main Camera' entity with a Camera.");
        camera.Entity.AddComponent<MainCameraMark>();
        camera.Entity.AddComponent<DepthTexture>();
        camera.CullingMask &= ~(1 << FXLayer);
        var brain = camera.GetComponent<CameraBrain>() ?? camera.Entity.AddComponent<CameraBrain>();
        brain.DefaultBlend = BlendSeconds;
    }

    private static void AddRunCamera(World w)
    {
        var run = w.FindFirst<VirtualCamera>()
            ?? throw new InvalidOperationException("The level's cameras need the arena's virtual camera that follows the squad.");
        run.Entity.Name = "Run Camera";
        run.Priority = RunPriority;
        var e = run.Entity;
        e.AddComponent<PlayerCameraMark>();
        e.AddComponent<CameraPlayerAutoFollow>()._follow = true;
        // The level opens wide and closes in on the squad.
        float settled = run.CameraDistance;
        run.CameraDistance = settled + 12f;
        var zoomIn = e.AddComponent<CameraDistanceAnimation>();
        zoomIn._startDelay = 0.15f;
        zoomIn._to = settled;
        zoomIn._duration = 1.6f;
        zoomIn._ease = Ease.OutCubic;
        var shaker = e.AddComponent<GameplayCameraShaker>();
        shaker._winShake = WinShake;
        shaker._loseShake = LoseShake;
    }

    /// <summary>
    /// The menu's framing: a closer, lower view of the squad, live while the level waits in its menu
    /// (paused) and dropped for good the first time the game runs. A level that starts running at once
    /// drops it before the first picture.
    /// </summary>
    private static void AddMenuCamera(World w, Transform formation)
    {
        var e = w.CreateEntity("Menu Camera");
        e.Transform.Rotation = MathUtil.FromEuler(24f, 205f, 0f);
        var vcam = e.AddComponent<VirtualCamera>();
        vcam.Priority = MenuPriority;
        vcam.Follow = formation;
        vcam.FollowOffset = new Vector3(0f, 0.8f, 0f);
        vcam.CameraDistance = 10f;
        vcam.FieldOfView = 50f;
        e.AddComponent<SetCameraPriorityOnGameRun>()._priority = 0;
        var breathe = e.AddComponent<AnimatedZoomHub>();
        breathe._to = -2.5f;
        breathe._duration = 8f;
        breathe._ease = Ease.InOutSine;
        breathe._playAtStart = true;
    }

    private static void AddFinishCamera(World w, Transform formation)
    {
        var e = w.CreateEntity("Finish Camera");
        e.Transform.Rotation = MathUtil.FromEuler(32f, 0f, 0f);
        var vcam = e.AddComponent<VirtualCamera>();
        vcam.Priority = FinishStartPriority;
        vcam.Follow = formation;
        vcam.FollowOffset = new Vector3(0f, 0.6f, 0f);
        vcam.CameraDistance = 11f;
        vcam.FieldOfView = 55f;
        vcam.PositionDamping = 0.3f;
        e.AddComponent<FinishCamera>();
        e.AddComponent<GameplayCameraShaker>()._winShake = WinShake;
    }

    private static void AddEffectCamera(World w, Kinds kinds)
    {
        var rig = w.CreateEntity("FX Camera", FXStagePosition);
        rig.Layer = FXLayer;
        var camera = rig.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = FXViewHalfHeight;
        camera.Near = 0.1f;
        camera.Far = 50f;
        camera.Depth = -10;
        camera.Background = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 1 << FXLayer;
        camera.TargetTexture = new RenderTexture(FXTextureWidth, FXTextureHeight, "FX");
        rig.AddComponent<FXCamera>();
        rig.AddComponent<FitRenderTextureToScreen>();

        Effect(w, rig, "LevelUp FX", kinds.LevelUp, new Vector3(0f, 1.75f, 10f), LevelUpSparks);
        Effect(w, rig, "Reward Coins FX", kinds.RewardCoins, new Vector3(0f, 1.1f, 10f), CoinBurst);
        Effect(w, rig, "Confetti FX", kinds.Confetti, new Vector3(0f, FXViewHalfHeight + 0.4f, 10f), ScreenConfetti);

        // Above the finish windows and under the scene fade.
        var canvas = Ui.CreateCanvas(w, "FX Canvas", 120);
        Picture(canvas, "LevelUp Picture", kinds.LevelUp);
        Picture(canvas, "Reward Coins Picture", kinds.RewardCoins);
        Picture(canvas, "Confetti Picture", kinds.Confetti);

        var hub = w.CreateEntity("FXCameraHub");
        hub.AddComponent<FXCameraHub>();
        hub.AddComponent<PlayFXOnLevelUp>()._type = kinds.LevelUp;
        var claims = w.FindAll<ClaimRewardOnClick>(includeInactive: true).ToArray();
        var reward = hub.AddComponent<PlayFXOnRewardClaim>();
        reward._type = kinds.RewardCoins;
        reward._claims = claims;
    }

    private static void Effect(World w, Entity rig, string name, FXRenderTextureType kind, Vector3 at, Action<ParticleSystem> shape)
    {
        var e = w.CreateEntity(name, rig.Transform);
        e.Layer = FXLayer;
        e.Transform.LocalPosition = at;
        var p = e.AddComponent<ParticleSystem>();
        shape(p);
        e.AddComponent<FXRenderTextureParticle>().type = kind;
    }

    private static void Picture(Canvas canvas, string name, FXRenderTextureType kind)
    {
        var rect = Ui.CreateStretched(name, canvas.Transform);
        var image = rect.Entity.AddComponent<RawImage>();
        image.RaycastTarget = false;
        rect.Entity.AddComponent<FXRenderTexture>().type = kind;
    }

    // ------------------------------------------------------------------ effect looks

    /// <summary>A golden burst with a slow glow, in real time: the level-up stops the game's clock.</summary>
    private static void LevelUpSparks(ParticleSystem p)
    {
        p.MaxParticles = 120;
        p.Looping = false;
        p.Duration = 1f;
        p.RateOverTime = 0f;
        p.AddBurst(0f, 70);
        p.AddBurst(0.15f, 30);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.3f;
        p.StartLifetime = new FloatRange(0.6f, 1.3f);
        p.StartSpeed = new FloatRange(2f, 5.5f);
        p.StartSize = new FloatRange(0.12f, 0.34f);
        p.StartColors = GoldColors;
        p.Drag = 2f;
        p.EndSizeMultiplier = 0.2f;
        p.UseUnscaledTime = true;
    }

    private static void CoinBurst(ParticleSystem p)
    {
        p.MaxParticles = 80;
        p.Looping = false;
        p.Duration = 1f;
        p.RateOverTime = 0f;
        p.AddBurst(0f, 45);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.3f;
        p.StartLifetime = new FloatRange(0.8f, 1.6f);
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.StartSize = new FloatRange(0.22f, 0.42f);
        p.StartColors = GoldColors;
        p.GravityModifier = 0.4f;
        p.Drag = 1.6f;
        p.EndSizeMultiplier = 0.5f;
        p.UseUnscaledTime = true;
    }

    /// <summary>Confetti raining over the whole view from just above its top edge.</summary>
    private static void ScreenConfetti(ParticleSystem p)
    {
        p.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f); // +Z of the emitter points down the view
        // As wide as a square view, so a wider window than the portrait one is still covered.
        p.MaxParticles = 800;
        p.Looping = true;
        p.Duration = 5f;
        p.RateOverTime = 100f;
        p.Shape = ParticleShape.Box;
        p.BoxSize = new Vector3(FXViewHalfHeight * 2f + 0.5f, 0.5f, 0.2f);
        p.StartLifetime = new FloatRange(5f, 7f);
        p.StartSpeed = new FloatRange(0.8f, 2f);
        p.StartSize = new FloatRange(0.1f, 0.2f);
        p.StartColors = ConfettiColors;
        p.GravityModifier = 0.05f;
        p.ColorOverLifetime = false;
    }

    // ------------------------------------------------------------------ level effects

    private static void AddLevelEffects(World w, Transform formation, Kinds kinds)
    {
        // Both effects ride with the squad until they are switched on, then stay where the level ended.
        var win = w.CreateEntity("Win Effect", formation);
        win.SetActive(false);
        win.AddComponent<SetNullParentOnStart>();
        win.AddComponent<PlayFXOnEnable>()._type = kinds.Confetti;
        var maker = w.CreateEntity("Confetti Maker", win.Transform);
        maker.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var confetti = maker.AddComponent<FastConfettiMaker>();
        confetti.vfx = ConfettiPool;
        confetti._spawnDelay = 0.12f;
        confetti._spawnRange = 3f;

        var lose = w.CreateEntity("Lose Effect", formation);
        lose.SetActive(false);
        lose.AddComponent<SetNullParentOnStart>();
        var smoke = w.CreateEntity("Smoke", lose.Transform);
        Smoke(smoke.AddComponent<ParticleSystem>());
        // Over the world and the play interface, under the finish windows, which open a second later.
        var tintCanvas = Ui.CreateCanvas(w, "Lose Tint", 25, lose.Transform);
        var tint = Ui.CreateStretched("Tint", tintCanvas.Transform);
        var image = tint.Entity.AddComponent<Image>();
        image.Color = new Color(0.75f, 0.05f, 0.05f, 0.38f);
        image.RaycastTarget = false;
        var fade = tint.Entity.AddComponent<FadeAnimation>();
        fade._isFrom = true;
        fade.to = 0f;
        fade.duration = 0.5f;
        fade._ease = Ease.OutQuad;

        var effects = w.CreateEntity("LevelEffects").AddComponent<LevelEffects>();
        effects._winEffect = win;
        effects._loseEffect = lose;
    }

    private static void Smoke(ParticleSystem p)
    {
        p.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f); // rising
        p.MaxParticles = 200;
        p.Looping = true;
        p.RateOverTime = 28f;
        p.Shape = ParticleShape.Cone;
        p.ShapeRadius = 1.6f;
        p.ConeAngle = 20f;
        p.StartLifetime = new FloatRange(1.8f, 2.8f);
        p.StartSpeed = new FloatRange(0.8f, 1.6f);
        p.StartSize = new FloatRange(0.9f, 1.6f);
        p.StartColors = new[] { new Color(0.18f, 0.18f, 0.2f, 0.75f), new Color(0.3f, 0.28f, 0.28f, 0.7f) };
        p.EndSizeMultiplier = 2.2f;
    }

    private static Entity BuildWorldConfetti(World w)
    {
        var e = w.CreateEntity("Confetti");
        e.AddComponent<PoolMember>();
        var p = e.AddComponent<ParticleSystem>();
        p.MaxParticles = 40;
        p.Looping = false;
        p.Duration = 0.2f;
        p.RateOverTime = 0f;
        p.AddBurst(0f, 24);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.4f;
        p.StartLifetime = new FloatRange(1.4f, 2.4f);
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.StartSize = new FloatRange(0.16f, 0.28f);
        p.StartColors = ConfettiColors;
        p.GravityModifier = 0.35f;
        p.Drag = 1.2f;
        p.ColorOverLifetime = false;
        return e;
    }

    // ------------------------------------------------------------------ wind

    private static void AddSpeedWind(World w)
    {
        var e = w.CreateEntity("Speed Wind");
        var attach = e.AddComponent<AttachSelfToCameraOnStart>();
        attach._isZeroLocalPosition = false;
        attach.swift = new Vector3(0f, 0f, 9f);
        var p = e.AddComponent<ParticleSystem>();
        p.SimulationSpace = ParticleSimulationSpace.Local;
        p.MaxParticles = 60;
        p.Looping = true;
        p.Shape = ParticleShape.Box;
        p.BoxSize = new Vector3(9f, 14f, 2f);
        p.StartLifetime = new FloatRange(1.5f, 2.5f);
        p.StartSpeed = new FloatRange(-3f, -1.5f); // towards the camera, as if the squad pushed forward
        p.StartSize = new FloatRange(0.05f, 0.1f);
        p.StartColor = new Color(1f, 1f, 1f, 0.35f);
        var wind = e.AddComponent<SpeedWindEffect>();
        p.RateOverTime = wind._defaultRateOverTime;
    }
}
