using System.Numerics;
using Kestrow;
using Kestrow.Common;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// "Playground": the level designers' kit at work. The squad walks a lane on an endless floor past coins,
/// a thorn patch and cure bonuses, magnetised coins, spawners, switches, a stack to knock over and the
/// finish line, whose touch wins; a little later the scene starts again.
/// </summary>
public static partial class ContentRegistry
{
    public const string PlaygroundScene = "Playground";
    public const string CoinTemplate = "Kit.Coin";
    public const string MagnetCoinTemplate = "Kit.MagnetCoin";
    public const string CureTemplate = "Kit.Cure";
    public const string CrateTemplate = "Kit.Crate";
    public const string BalloonTemplate = "Kit.Balloon";
    public const float PlaygroundFinishZ = 150f;
    public const float PlaygroundLaneHalfWidth = 11f;
    public const float ThornDamage = 12f;
    /// <summary>Seconds from the win to the scene's fresh start.</summary>
    public const float PlaygroundRestartDelay = 4f;
    /// <summary>Loose pieces (crates, blocks) lie on the ground but let the soldiers walk through them.</summary>
    public const int DebrisLayer = 14;

    private static readonly Color CoinGold = new(1f, 0.8f, 0.15f);
    private static readonly Color MagnetBlue = new(0.3f, 0.7f, 1f);

    private static void RegisterKit(World world)
    {
        world.Templates.Set(CoinTemplate, w => BuildCoin(w, CoinTemplate, magnet: false));
        world.Templates.Set(MagnetCoinTemplate, w => BuildCoin(w, MagnetCoinTemplate, magnet: true));
        world.Templates.Set(CureTemplate, BuildCure);
        world.Templates.Set(CrateTemplate, BuildCrate);
        world.Templates.Set(BalloonTemplate, BuildBalloon);
        var gameplay = world.Resources.Load<GameplaySettings>(nameof(GameplaySettings));
        if (gameplay != null && gameplay.groundMaterials.Length == 0)
            gameplay.groundMaterials = new[] { new Color(0.47f, 0.6f, 0.38f), new Color(0.5f, 0.62f, 0.36f), new Color(0.44f, 0.6f, 0.42f) };
        if (!world.Scenes.Contains(PlaygroundScene)) world.Scenes.Add(PlaygroundScene, BuildPlayground);
        if (!world.Scenes.Contains(SamplesScene)) world.Scenes.Add(SamplesScene, BuildSamples);
    }

    // ------------------------------------------------------------------ templates

    /// <summary>A pickup body: kinematic, so the members (which carry no body) meet its trigger.</summary>
    private static Entity Pickup(World w, string name, float radius)
    {
        var e = w.CreateEntity(name);
        e.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = e.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.8f, 0);
        return e;
    }

    private static Entity BuildCoin(World w, string name, bool magnet)
    {
        var e = Pickup(w, name, 0.6f);
        var model = w.CreateEntity("Model", e.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        // Tipped towards the camera, so the spin shows the coin's face.
        Shape(model.Transform, "Disc", PrimitiveShape.Cylinder, new Vector3(1f, 0.14f, 1f), magnet ? MagnetBlue : CoinGold, Vector3.Zero, unlit: false)
            .Transform.LocalRotation = MathUtil.FromEuler(-60f, 0f, 0f);
        var spin = model.AddComponent<Rotator>();
        spin._axis = Axis.Y;
        spin._speed = 180f;
        spin._isLocal = false;
        var coin = e.AddComponent<Coin>();
        coin._cost = magnet ? 3 : 1;
        coin._pickEffect = Sparkle(w, e.Transform, magnet ? MagnetBlue : CoinGold);
        // The coin itself vanishes as its sparkle starts; the entity goes a second later.
        var hide = coin._pickEffect.AddComponent<DoActionOnStart>();
        hide.action.Add(() => model.SetActive(false));
        if (magnet) e.AddComponent<MagnetizeToPlayer>();
        return e;
    }

    private static Entity BuildCure(World w)
    {
        var e = Pickup(w, CureTemplate, 0.7f);
        var model = w.CreateEntity("Model", e.Transform);
        model.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var green = new Color(0.3f, 0.95f, 0.45f);
        Shape(model.Transform, "Bar", PrimitiveShape.Box, new Vector3(0.9f, 0.3f, 0.3f), green, Vector3.Zero, unlit: false);
        Shape(model.Transform, "Post", PrimitiveShape.Box, new Vector3(0.3f, 0.9f, 0.3f), green, Vector3.Zero, unlit: false);
        var spin = model.AddComponent<Rotator>();
        spin._axis = Axis.Y;
        spin._speed = 90f;
        var cure = e.AddComponent<InstantCureBonus>();
        cure._healPoints = 15f;
        // It has no pick effect to show for a second: it goes almost at once.
        cure._lifeTimeAfterPick = 0.15f;
        return e;
    }

    /// <summary>A falling crate that gets one random push and spin, and goes after a few seconds.</summary>
    private static Entity BuildCrate(World w)
    {
        var e = w.CreateEntity(CrateTemplate);
        e.Layer = DebrisLayer;
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 1f;
        e.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
        Shape(e.Transform, "Box", PrimitiveShape.Box, new Vector3(0.8f), new Color(0.75f, 0.5f, 0.25f), Vector3.Zero, unlit: false);
        var push = e.AddComponent<RandomForcesApplier>();
        push._forceRange = 3f;
        push._forceAxes = new Vector3(1f, 0.5f, 1f);
        push._torqueRange = 2f;
        e.AddComponent<Lifetimer>().lifetime = new Vector2(4f, 6f);
        return e;
    }

    /// <summary>A balloon that floats up in a random colour and size, and goes after a few seconds.</summary>
    private static Entity BuildBalloon(World w)
    {
        var e = w.CreateEntity(BalloonTemplate);
        var r = Shape(e.Transform, "Balloon", PrimitiveShape.Sphere, new Vector3(0.9f, 1.1f, 0.9f), Color.White, Vector3.Zero, unlit: false);
        var colours = r.Entity.AddComponent<RandomMaterialApplier>();
        colours._materials = new[] { new Color(1f, 0.35f, 0.35f), new Color(0.4f, 0.6f, 1f), new Color(1f, 0.85f, 0.3f), new Color(0.7f, 0.45f, 1f) };
        e.AddComponent<RandomSwiftApplier>()._amplitude = 1.5f;
        var size = e.AddComponent<RandomScaleApplier>();
        size._scaleRange = new Vector2(0.7f, 1.3f);
        var rise = e.AddComponent<AxisMover>();
        rise._axis = Vector3.UnitY;
        rise._speed = 1.2f;
        e.AddComponent<RandomRotationApplier>()._amplitude = 15f;
        e.AddComponent<Lifetimer>().lifetime = new Vector2(4f, 6f);
        return e;
    }

    private static Entity Sparkle(World w, Transform parent, Color colour)
    {
        var e = w.CreateEntity("Pick Effect", parent);
        e.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var p = e.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 0.5f;
        p.RateOverTime = 0f;
        p.AddBurst(0f, 18);
        p.StartSpeed = new FloatRange(2f, 4f);
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSize = new FloatRange(0.12f, 0.25f);
        p.StartColor = colour;
        p.Shape = ParticleShape.Sphere;
        e.SetActive(false);
        return e;
    }

    private static MeshRenderer Shape(Transform parent, string name, PrimitiveShape shape, Vector3 size, Color colour, Vector3 at, bool unlit = true)
    {
        var e = parent.Entity.World.CreateEntity(name, parent);
        e.Transform.LocalPosition = at;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = colour;
        r.Unlit = unlit;
        return r;
    }

    // ------------------------------------------------------------------ the scene

    /// <summary>
    /// The database of a showcase scene (after its state machine), so its money works as in a level while
    /// its wins pass no level of the game.
    /// </summary>
    private static void ShowcaseDatabase(World w)
    {
        var e = w.CreateEntity(nameof(Kestrow.Databases.GameProgressionDatabase));
        e.AddComponent<Kestrow.Databases.GameProgressionDatabase>();
        e.AddComponent<ShowcaseProgressKeeper>();
    }

    private static void BuildPlayground(World w)
    {
        w.Physics.Layers.SetName(DebrisLayer, "Debris");
        w.Physics.IgnoreLayerCollision(DebrisLayer, SquadLayer, true);
        // The arena's camera, squad and interface, without enemies; then a lane instead of the square.
        BuildArena(w, Combat(w), StartingSquad, maxEnemies: 0);
        ShowcaseDatabase(w);
        // The field limit grows with the passed levels (and a win here passes one): the spawner stays, off.
        w.FindFirst<EnemySpawn>()!.Enabled = false;
        NavWorld.Of(w).SetWalkableAreas(new NavArea(-PlaygroundLaneHalfWidth, -20f, PlaygroundLaneHalfWidth, PlaygroundFinishZ + 200f, 0f));
        var floor = w.CreateEntity("Endless Floor");
        floor.AddComponent<SurfaceGenerator>();
        var ground = w.FindEntity("Ground")!;
        ground.Transform.SetParent(floor.Transform, false);
        floor.AddComponent<SurfaceMaterialRandom>().meshRenderers = new[] { ground.GetComponent<MeshRenderer>()! };
        w.FindEntity("Ground Marks")!.Transform.SetParent(floor.Transform, false);
        LaneEdges(w);

        var squad = w.FindFirst<SquadComponent>()!;
        var formation = w.FindFirst<FormationComponent>()!.Entity;
        // The player is the squad's formation centre: its wide trigger starts magnets and crosses the finish.
        formation.AddComponent<Player>();
        formation.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = formation.AddComponent<SphereCollider>();
        reach.Radius = 3.5f;
        reach.IsTrigger = true;
        var counter = PickCounter(w, new Vector3(PlaygroundLaneHalfWidth + 2f, 0f, 4f));
        // The squad takes in its members only once the scene is built, so they are found here.
        foreach (var member in squad.Entity.GetComponentsInChildren<SquadMember>())
        {
            // Each soldier picks for itself, so a cure heals the one that touches it.
            member.Entity.AddComponent<CollectablesPicker>().Picked += _ => counter.ActiveChildrenCount = (counter.ActiveChildrenCount + 1) % (counter.Transform.ChildCount + 1);
        }

        var hud = PlaygroundHud(w);
        w.CreateEntity("CheatConsole").AddComponent<CheatConsole>();
        DeveloperRun.AddConsoleButton(hud, new Vector2(110, 60), new Vector2(0f, 0f));

        CoinRows(w);
        Thorns(w, new Vector3(0, 0, 26f));
        for (int i = -1; i <= 1; i++) w.Instantiate(CureTemplate, new Vector3(i * 1.3f, 0, 36f + i * i * 2f), Quaternion.Identity);
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            w.Instantiate(MagnetCoinTemplate, new Vector3(side * 3.4f, 0, 46f + i * 3f), Quaternion.Identity);
        }
        Spawners(w);
        var totem = Totem(w, new Vector3(-PlaygroundLaneHalfWidth - 2.5f, 0, 60f));
        foreach (float z in new[] { 20f, 70f, 120f }) TotemStep(w, totem, z);
        Lamp(w, new Vector3(0, 0, 84f));
        Stack(w, new Vector3(0, 0, 100f));
        Trees(w);
        FinishLine(w, PlaygroundFinishZ);
        w.CreateEntity("Autoplay Goal", new Vector3(0, 0, PlaygroundFinishZ + 10f)).AddComponent<AutoplayGoal>();

        // A marker that trails the squad, smoothed, and a ring that sits under its centre.
        var marker = w.CreateEntity("Squad Marker", new Vector3(0, 3.2f, 0));
        Shape(marker.Transform, "Diamond", PrimitiveShape.Cone, new Vector3(0.5f, 0.6f, 0.5f), new Color(1f, 0.95f, 0.4f), Vector3.Zero)
            .Transform.LocalRotation = MathUtil.FromEuler(180f, 0f, 0f);
        var hook = marker.AddComponent<TransformHook>();
        hook.target = formation.Transform;
        hook.FollowSmoothness = 0.25f;
        var ring = w.CreateEntity("Squad Ring", new Vector3(0, 0.04f, 0));
        Shape(ring.Transform, "Ring", PrimitiveShape.Cylinder, new Vector3(2.6f, 0.02f, 2.6f), new Color(1f, 1f, 1f, 0.25f), Vector3.Zero);
        ring.AddComponent<PlayerHook>();
    }

    private static void LaneEdges(World w)
    {
        // Kerbs that go with the floor, so the lane reads as endless too.
        var floor = w.FindEntity("Endless Floor")!.Transform;
        foreach (float x in new[] { -PlaygroundLaneHalfWidth - 1f, PlaygroundLaneHalfWidth + 1f })
            Shape(floor, "Kerb", PrimitiveShape.Box, new Vector3(0.6f, 0.3f, 120f), new Color(0.85f, 0.85f, 0.8f), new Vector3(x, 0.15f, 0f), unlit: false);
    }

    private static Transform PlaygroundHud(World w)
    {
        var canvas = Ui.CreateCanvas(w, "Playground HUD", 10);
        canvas.MatchWidthOrHeight = 0.5f;
        var top = new Vector2(0.5f, 1f);
        var moneyBack = Ui.CreateImage("Money", canvas.Transform, new Vector2(260, 84), BuiltInSprites.Rounded, new Color(0f, 0f, 0f, 0.35f), new Vector2(-40, -64), new Vector2(1f, 1f));
        moneyBack.Type = ImageType.Sliced;
        moneyBack.Rect!.Pivot = new Vector2(1f, 0.5f);
        var coin = Ui.CreateImage("Coin", moneyBack.Transform, new Vector2(64, 64), BuiltInSprites.Coin, null, new Vector2(-42, 0), new Vector2(1f, 0.5f));
        var moneyText = Ui.CreateText("Value", moneyBack.Transform, "0", 50, new Vector2(170, 76), new Vector2(-165, 0), new Vector2(1f, 0.5f));
        moneyText.Alignment = TextAlignment.MiddleRight;
        var money = moneyBack.Entity.AddComponent<MoneyLabel>();
        money._label = moneyText;
        money._icon = coin.Transform;
        money._useDollarPostfix = false;

        Ui.CreateText("Title", canvas.Transform, "PLAYGROUND", 46, new Vector2(420, 70), new Vector2(40, -64), new Vector2(0f, 1f)).Rect!.Pivot = new Vector2(0f, 0.5f);
        var back = Ui.CreateImage("Finish Bar", canvas.Transform, new Vector2(860, 40), BuiltInSprites.Rounded, new Color(0f, 0f, 0f, 0.45f), new Vector2(0, -150), top);
        back.Type = ImageType.Sliced;
        var fill = Ui.CreateImage("Fill", back.Transform, new Vector2(850, 30), null, new Color(1f, 0.78f, 0.2f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        back.Entity.AddComponent<PlayerToFinishFillBar>()._image = fill;
        Ui.CreateText("Flag", back.Transform, "FINISH", 26, new Vector2(160, 36), new Vector2(-70, 0), new Vector2(1f, 0.5f));
        return canvas.Transform;
    }

    private static void CoinRows(World w)
    {
        for (int i = 0; i < 10; i++)
            w.Instantiate(CoinTemplate, new Vector3(MathF.Sin(i * 0.7f) * 1.2f, 0, 7f + i * 1.6f), Quaternion.Identity);
        for (int i = 0; i < 8; i++)
            w.Instantiate(CoinTemplate, new Vector3(MathF.Sin(i * 0.9f + 1f) * 1.2f, 0, 108f + i * 2f), Quaternion.Identity);
    }

    /// <summary>A red patch that hurts every soldier once, so the cure bonuses behind it have something to heal.</summary>
    private static void Thorns(World w, Vector3 at)
    {
        var e = w.CreateEntity("Thorns", at);
        Shape(e.Transform, "Patch", PrimitiveShape.Box, new Vector3(9f, 0.08f, 2.5f), new Color(0.75f, 0.2f, 0.2f), new Vector3(0, 0.04f, 0));
        for (int i = 0; i < 7; i++)
            Shape(e.Transform, "Spike", PrimitiveShape.Cone, new Vector3(0.4f, 0.6f, 0.4f), new Color(0.5f, 0.1f, 0.1f), new Vector3(-3.6f + i * 1.2f, 0.3f, (i % 2) * 0.6f - 0.3f), unlit: false);
        var trigger = e.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(9f, 2f, 2.5f);
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.IsTrigger = true;
        var hurt = e.AddComponent<DoActionOnPlayerEnter>();
        hurt._action.Add(() =>
        {
            var squad = CommonGameplayFacade._squad;
            if (squad == null) return;
            foreach (var m in squad.squadMembers.ToArray())
                if (m.health.IsAlive() && m.health!.CurrentPoints > ThornDamage) m.health.ApplyDamage(e, ThornDamage);
        });
    }

    private static void Spawners(World w)
    {
        // A pad that drops crates from the spawner hovering over the lane, and the same spawner once on its own.
        var spawner = w.CreateEntity("Crate Spawner", new Vector3(0, 7f, 74f));
        var hopper = w.CreateEntity("Hopper", spawner.Transform.Position);
        Shape(hopper.Transform, "Box", PrimitiveShape.Box, new Vector3(1.6f, 0.4f, 1.6f), new Color(0.4f, 0.4f, 0.45f), Vector3.Zero, unlit: false);
        var prototype = w.Instantiate(CrateTemplate, spawner.Transform);
        prototype.SetActive(false);
        spawner.AddComponent<CloneSpawner>();
        spawner.AddComponent<TimeSpawnTrigger>()._delayBetweenSpawns = 2f;
        var pad = w.CreateEntity("Crate Pad", new Vector3(0, 0, 66f));
        Shape(pad.Transform, "Pad", PrimitiveShape.Box, new Vector3(6f, 0.08f, 1.5f), new Color(0.95f, 0.6f, 0.2f), new Vector3(0, 0.04f, 0));
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 2f, 1.5f);
        box.Center = new Vector3(0, 1f, 0);
        box.IsTrigger = true;
        var drop = pad.AddComponent<DoActionOnPlayerEnter>();
        var clones = spawner.GetComponent<CloneSpawner>()!;
        drop._action.Add(() => { for (int i = 0; i < 5; i++) clones.Spawn().Transform.SetParent(null, true); });

        // Balloons from the side until the level ends.
        var balloons = w.CreateEntity("Balloon Spawner", new Vector3(-3.5f, 0.5f, 90f));
        var timed = balloons.AddComponent<TimeSpawner>();
        timed.spawnTemplate = BalloonTemplate;
        timed._delayBetweenSpawns = new Vector2(0.8f, 1.6f);
        balloons.AddComponent<DestroyOnPostgame>()._delay = 0.5f;

        // A row of coins handed out by a spawner when the squad steps on its pad.
        var coinSpawner = w.CreateEntity("Coin Spawner", new Vector3(0f, 0, 128f));
        coinSpawner.AddComponent<PrefabSpawner>()._prefabs.Add(CoinTemplate);
        var coinPad = w.CreateEntity("Coin Pad", new Vector3(0, 0, 124f));
        Shape(coinPad.Transform, "Pad", PrimitiveShape.Box, new Vector3(6f, 0.08f, 1.5f), CoinGold, new Vector3(0, 0.04f, 0));
        var coinBox = coinPad.AddComponent<BoxCollider>();
        coinBox.Size = new Vector3(6f, 2f, 1.5f);
        coinBox.Center = new Vector3(0, 1f, 0);
        coinBox.IsTrigger = true;
        var give = coinPad.AddComponent<DoActionOnPlayerEnter>();
        var prefabs = coinSpawner.GetComponent<PrefabSpawner>()!;
        give._action.Add(() =>
        {
            for (int i = 0; i < 5; i++) prefabs.Spawn().Transform.LocalPosition = new Vector3((i - 2) * 0.5f, 0, 2f + i * 1.5f);
        });
    }

    /// <summary>Lamps beside the lane that count the soldiers' pickups (from the far end).</summary>
    private static NumericSiblingActivator PickCounter(World w, Vector3 at)
    {
        var e = w.CreateEntity("Pick Counter", at);
        for (int i = 0; i < 5; i++)
            Shape(e.Transform, "Lamp " + i, PrimitiveShape.Sphere, new Vector3(0.6f), CoinGold, new Vector3(0, 0.5f, i * 1.2f));
        var counter = e.AddComponent<NumericSiblingActivator>();
        // Rides along with the squad, on its side of the lane.
        e.AddComponent<PlayerHook>()._followAxes = new Vector3(0f, 0f, 1f);
        return counter;
    }
}
