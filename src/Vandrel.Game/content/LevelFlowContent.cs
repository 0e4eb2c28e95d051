using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.Utils;
using Vandrel.Engine;

/// <summary>
/// The level flow's authored content: the analytics key, the XP layer, the level data and layouts, the XP
/// point with its pickup effect, and <see cref="AddLevelFlow"/>, which puts the level flow into a level scene.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>The developer key of the attribution SDK.</summary>
    public const string AttributionDevKey = "Vdl4Attr9Key2Qx7Mn3Zp5";

    /// <summary>Template and pool type of the XP point an enemy drops.</summary>
    public const string XPPointName = "XPPoint";
    public const string XPPickUpVFXName = "XPPickUpVFX";
    /// <summary>Resource name of the level data asset.</summary>
    public const string LevelDataName = "Level";
    /// <summary>Layer the XP layer takes when it is not named yet.</summary>
    public const int PreferredXPLayer = 20;
    /// <summary>Radius of the picker's sensor: how far from the squad points start to be pulled in.</summary>
    public const float XPSensorRadius = 4f;

    /// <summary>The level layouts, laid out by number: decoration around the arena.</summary>
    public static readonly string[] LevelLayouts = { "LevelLayout_1", "LevelLayout_2", "LevelLayout_3", "LevelLayout_4" };

    private static void RegisterLevelFlow(World world)
    {
        var core = world.Resources.Load<CoreSettings>(nameof(CoreSettings));
        if (core != null && string.IsNullOrEmpty(core.attributionDevKey)) core.attributionDevKey = AttributionDevKey;

        var gameplay = world.Resources.Load<GameplaySettings>(nameof(GameplaySettings));
        if (gameplay != null)
        {
            EnsureLayer(world, gameplay.XPLayer);
            if (gameplay.levels.Count == 0) gameplay.levels.AddRange(LevelLayouts);
        }

        world.Resources.Add(LevelDataName, new LevelSO { totalDuration = 300f, baseXPToLevelUp = 80f, stepXPOnLevelUp = 40f });
        world.Resources.Add(XPPointName, new PoolType { poolName = "XP points", template = XPPointName, size = 40, lifetime = 600 });
        world.Templates.Set(XPPointName, BuildXPPoint); // replaces the minimal point the combat content registers
        world.Templates.Add(XPPickUpVFXName, BuildXPPickUpVFX);
        for (int i = 0; i < LevelLayouts.Length; i++)
        {
            int number = i + 1;
            world.Templates.Add(LevelLayouts[i], w => BuildLayout(w, number));
        }
    }

    /// <summary>Names a free layer <paramref name="name"/> unless some layer already has that name.</summary>
    private static void EnsureLayer(World world, string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var layers = world.Physics.Layers;
        if (layers.NameToLayer(name) >= 0) return;
        if (layers.LayerToName(PreferredXPLayer).Length == 0) { layers.SetName(PreferredXPLayer, name); return; }
        for (int i = 8; i < PhysicsLayers.Count; i++)
        {
            if (layers.LayerToName(i).Length != 0) continue;
            layers.SetName(i, name);
            return;
        }
        throw new InvalidOperationException($"No free physics layer is left for the layer '{name}'.");
    }

    private static Entity BuildXPPoint(World w)
    {
        var e = w.CreateEntity(XPPointName);
        e.AddComponent<PoolMember>();
        e.AddComponent<XPPoint>().xp = 10f;
        var body = e.AddComponent<Rigidbody>();
        // Light, so the authored hop force throws it about a metre up and away.
        body.Mass = 0.025f;
        body.Drag = 1.5f;
        e.AddComponent<SphereCollider>().Radius = 0.2f;
        var look = e.AddComponent<MeshRenderer>();
        look.Shape = PrimitiveShape.Sphere;
        look.Size = new Vector3(0.35f);
        look.Color = new Color(0.25f, 0.95f, 1f);
        look.Unlit = true;
        look.CastsShadow = false;
        return e;
    }

    private static Entity BuildXPPickUpVFX(World w)
    {
        var e = w.CreateEntity(XPPickUpVFXName);
        var p = e.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.RateOverTime = 0f;
        p.AddBurst(0f, 10);
        // Room for its one burst: the picker keeps a copy for every point it may collect in two seconds.
        p.MaxParticles = 10;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.1f;
        p.StartLifetime = new FloatRange(0.25f, 0.45f);
        p.StartSpeed = new FloatRange(1.5f, 3f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.StartColor = new Color(0.4f, 1f, 1f);
        p.EndSizeMultiplier = 0.3f;
        return e;
    }

    /// <summary>One layout: a ring of props of its own kind around the arena, no colliders (the arena stays open).</summary>
    private static Entity BuildLayout(World w, int number)
    {
        var root = w.CreateEntity("Level layout " + number);
        int props = 10 + number * 2;
        float radius = 13f + number;
        for (int i = 0; i < props; i++)
        {
            float angle = MathF.Tau * i / props + number * 0.37f;
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var prop = w.CreateEntity("Prop " + (i + 1), root.Transform);
            prop.Transform.LocalPosition = at;
            float scale = 0.8f + 0.4f * ((i * 7 + number * 3) % 5) / 4f;
            switch (number % 4)
            {
                case 1: Tree(w, prop, scale); break;
                case 2: Part(w, prop, PrimitiveShape.Sphere, new Vector3(1.6f, 1.1f, 1.4f) * scale, new Vector3(0, 0.4f, 0) * scale, new Color(0.5f, 0.5f, 0.55f)); break;
                case 3: Part(w, prop, PrimitiveShape.Box, new Vector3(1.2f) * scale, new Vector3(0, 0.6f, 0) * scale, new Color(0.6f, 0.42f, 0.22f)); break;
                default: Part(w, prop, PrimitiveShape.Cone, new Vector3(0.8f, 2.2f, 0.8f) * scale, new Vector3(0, 1.1f, 0) * scale, new Color(0.6f, 0.35f, 0.9f)); break;
            }
        }
        return root;
    }

    private static void Tree(World w, Entity prop, float scale)
    {
        Part(w, prop, PrimitiveShape.Cylinder, new Vector3(0.3f, 1f, 0.3f) * scale, new Vector3(0, 0.5f, 0) * scale, new Color(0.45f, 0.3f, 0.18f));
        Part(w, prop, PrimitiveShape.Cone, new Vector3(1.4f, 2.4f, 1.4f) * scale, new Vector3(0, 2f, 0) * scale, new Color(0.2f, 0.55f, 0.25f));
    }

    private static void Part(World w, Entity prop, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var part = w.CreateEntity(shape.ToString(), prop.Transform);
        var r = part.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Offset = offset;
        r.Color = color;
    }

    /// <summary>
    /// Puts the level flow into the level scene being built, in the order the flow relies on (the database
    /// before the analytics, so a win is counted before it is reported): the state machine (when
    /// <paramref name="startState"/> is given), the database, the scene loader, the level marker, the layout
    /// switcher, the analytics, the XP picker (under <paramref name="pickerParent"/>, usually the squad), the
    /// progress tracker, the scene fade-out and the mock ad panels.
    /// </summary>
    public static Entity AddLevelFlow(World w, int sceneNumber, Transform? pickerParent = null, CommonGameState? startState = CommonGameState.Running)
    {
        var root = w.CreateEntity("Level Flow");
        if (startState is CommonGameState state) w.CreateEntity("GameStateMachine", root.Transform).AddComponent<GameStateMachine>()._startState = state;
        w.CreateEntity("GameProgressionDatabase", root.Transform).AddComponent<GameProgressionDatabase>();
        w.CreateEntity("SceneLoader", root.Transform).AddComponent<SceneLoader>();
        w.CreateEntity("Level", root.Transform).AddComponent<Level>()._sceneNumber = sceneNumber;
        w.CreateEntity("LevelsSwitcher", root.Transform).AddComponent<LevelsSwitcher>();
        w.CreateEntity("Analytics", root.Transform).AddComponent<Analytics>();

        var pickerEntity = w.CreateEntity("XPPicker", pickerParent ?? root.Transform);
        pickerEntity.AddComponent<SphereCollider>().Radius = XPSensorRadius;
        var sensor = pickerEntity.AddComponent<SexyOverlap>();
        var xpLayerName = w.Resources.Load<GameplaySettings>(nameof(GameplaySettings))?.XPLayer;
        int xpLayer = string.IsNullOrEmpty(xpLayerName) ? -1 : w.Physics.Layers.NameToLayer(xpLayerName);
        sensor._layer = xpLayer < 0 ? 0 : 1 << xpLayer;
        sensor._framesSkipBetween = 1;
        var picker = pickerEntity.AddComponent<XPPicker>();
        picker.overlap = sensor;
        picker.pickUpVFX = XPPickUpVFXName;
        var level = w.Resources.Load<LevelSO>(LevelDataName)
            ?? throw new InvalidOperationException($"The level data asset '{LevelDataName}' is not registered.");
        w.CreateEntity("GameProgress", root.Transform).AddComponent<GameProgress>().levels = new[] { level };

        var fadeCanvas = Ui.CreateCanvas(w, "Scene Fade", 150, root.Transform);
        var fade = Ui.CreateStretched("Fade Out", fadeCanvas.Transform);
        fade.Entity.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);
        fade.Entity.SetActive(false);
        w.CreateEntity("SceneTransitionAnimations", root.Transform).AddComponent<SceneTransitionAnimations>()._fadeOut = fade.Entity;

        AddMockAds(w, root.Transform);
        return root;
    }
}
