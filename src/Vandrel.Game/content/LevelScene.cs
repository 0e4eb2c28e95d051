using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The game's own scenes, first in the scene list: the launch scene (index 0, built in LaunchScene.cs),
/// which hands over to the level scene (index 1), in which every level is played and which reloads itself
/// for the next.
/// </summary>
public static partial class ContentRegistry
{
    public const string LaunchSceneName = "Launch";
    public const string LevelSceneName = "Level1";
    public const int ObstacleLayer = 13;
    public const int LevelMaxEnemies = 7;

    /// <summary>The soldiers a level starts with; level-ups add more.</summary>
    public static readonly string[] StartingSquad = { nameof(PistolMember), nameof(RifleGunMember), nameof(ShotgunMember) };

    /// <summary>Priorities of the built-in player: a video or ad first, then offers, claims, continue.</summary>
    public const int OfferPriority = 60, AdsClaimPriority = 40, PlainClaimPriority = 30, ContinuePriority = 20, RetryPriority = 20;

    private static void RegisterGameScenes(World world)
    {
        world.Scenes.Add(LaunchSceneName, BuildLaunch);
        world.Scenes.Add(LevelSceneName, BuildLevelScene);
        global::LevelLayouts.Register(world);
        var gameplay = world.Resources.Load<GameplaySettings>(nameof(GameplaySettings));
        if (gameplay != null && gameplay.levels.Count == 0) gameplay.levels.AddRange(global::LevelLayouts.Names);
        InterfaceCharacters.Register("等级 继续 重试 VANDREL 你成功解锁\n");
        RegisterLaunchTexts();
    }

    private static void BuildLevelScene(World w)
    {
        w.Physics.Layers.SetName(ObstacleLayer, global::LevelLayouts.ObstacleLayer);
        // Props stop bullets; nothing else of the crowd or the pickups bumps into them.
        w.Physics.IgnoreLayerCollision(ProjectileLayer, ObstacleLayer, false);
        w.Physics.IgnoreLayerCollision(XPLayer, ObstacleLayer, true);

        BuildArena(w, Combat(w), StartingSquad, LevelMaxEnemies);
        // Every kill drops a point: the level keeps them in a pool rather than making one per kill.
        var xpPoints = w.Resources.Load<Kestrow.PoolType>(XPPointName);
        if (xpPoints != null) w.FindFirst<Kestrow.PoolHub>()?._poolTypes.Add(xpPoints);

        var formation = w.FindEntity("Formation")!.Transform;
        AddLevelFlow(w, w.Scenes.IndexOf(LevelSceneName), formation, startState: null);
        // Every level opens on the main menu, whose continue button starts it.
        w.FindFirst<GameStateMachine>()!._startState = CommonGameState.Menu;
        var mainMenu = BuildMainMenu(w);

        var (hud, _) = LevelHud.Build(w);
        AddFlyingCoins(w, Ui.CreateCanvas(w, "Flying Coins Canvas", FlyingCoinsSortOrder));

        w.Instantiate(UpgradesHandleTemplate);
        var panel = BuildUpgradePanel(w);
        foreach (var offer in panel.Entity.GetComponentsInChildren<UpgradeButtonUI>(includeInactive: true))
            offer.Entity.AddComponent<AutoplayHint>().priority = OfferPriority;

        var finishCanvas = Ui.CreateCanvas(w, "Finish Canvas", 30);
        var windows = BuildFinishWindows(w, finishCanvas.Transform);
        Hint(windows.AdsClaim.Entity, AdsClaimPriority, once: true);
        Hint(windows.PlainClaim.Entity, PlainClaimPriority, once: true);
        var unlock = AddUnlockBlock(w, windows);
        SceneButton<GoNextLevelOnClick>(unlock.SecondButtons, "Continue", "继续", new Vector2(0, -330), ContinuePriority);
        SceneButton<ReloadCurrentLevelOnClick>(windows.LoseWindow, "Retry", "重试", new Vector2(0, 0), RetryPriority);
        AddAdPlacements(hud, windows);

        global::LevelCameras.Build(w);

        var stick = w.FindFirst<Joystick>();
        if (stick != null) stick.BlockedAt = p => UiSystem.For(w).IsScreenPointOverInterface(p);
        AddPlayerComforts(w, hud, panel, windows, mainMenu);
        AddFirstLevelHint(w);
        DeveloperRun.AddTools(w, hud.Transform);
    }

    private static void AddFlyingCoins(World w, Canvas hud)
    {
        var layer = Ui.CreateStretched("Flying Coins", hud.Transform);
        var pool = layer.Entity.AddComponent<Pool>();
        pool._poolType = FlyingCoinPool;
        w.FindFirst<PoolHub>()?._manualSetupPools.Add(pool);
        var spawner = w.CreateEntity("Flying UI Spawner").AddComponent<FlyingUISpawner>();
        spawner._flyingUIPool = pool;
        spawner._defaultSpawnSettings = CreateDefaultFlyingSpawnSettings();
    }

    private static void Hint(Entity e, int priority, bool once)
    {
        var h = e.AddComponent<AutoplayHint>();
        h.priority = priority;
        h.oncePerScene = once;
    }

    /// <summary>A button on a finish window that loads a scene through its listener.</summary>
    private static void SceneButton<T>(Entity window, string name, string caption, Vector2 at, int priority) where T : KButtonListener, new()
    {
        var image = Ui.CreateImage(name, window.Transform, new Vector2(460, 150), BuiltInSprites.Rounded, new Color(0.95f, 0.6f, 0.2f), at);
        image.Type = ImageType.Sliced;
        Ui.CreateText("Caption", image.Transform, caption, 56, new Vector2(440, 90));
        image.Entity.AddComponent<KButton>();
        // A button, not a tap anywhere: letting go of the joystick as the window opens must not skip it.
        var listener = image.Entity.AddComponent<T>();
        if (listener is FinishScreenSceneLoader loader) loader._isButton = true;
        Hint(image.Entity, priority, once: false);
    }
}
