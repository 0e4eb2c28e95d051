using Kestrow;
using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests;

/// <summary>
/// A level scene "Level_1" after an empty launch scene "Boot", with the level flow's services and
/// layouts "Layout_0".."Layout_{n-1}" (each an entity of that name). <see cref="Configure"/> sets up the
/// switcher of every load; <see cref="Extra"/> adds more to each load.
/// </summary>
public sealed class LevelFlowFixture : IDisposable
{
    public GameFixture Game { get; }
    public World World => Game.World;
    public Action<LevelsSwitcher>? Configure;
    public Action<World>? Extra;
    public int SceneNumber = 1;

    public LevelFlowFixture(int layouts = 3, GameFixture? game = null)
    {
        Game = game ?? GameFixture.Create();
        Game.Core.nextLevelLoadDelay = 0f;
        var levels = new List<string>();
        for (int i = 0; i < layouts; i++)
        {
            string name = "Layout_" + i;
            levels.Add(name);
            World.Templates.Set(name, w => w.CreateEntity(name));
        }
        CommonGameplayFacade._gameData!.levels = levels;
        World.Scenes.Add("Boot", _ => { });
        World.Scenes.Add("Level_1", Build);
    }

    private void Build(World w)
    {
        w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>();
        w.CreateEntity("Database").AddComponent<GameProgressionDatabase>();
        w.CreateEntity("SceneLoader").AddComponent<SceneLoader>();
        w.CreateEntity("Level").AddComponent<Level>()._sceneNumber = SceneNumber;
        var switcher = w.CreateEntity("LevelsSwitcher").AddComponent<LevelsSwitcher>();
        Configure?.Invoke(switcher);
        Extra?.Invoke(w);
    }

    public void LoadLevel() => World.Scenes.LoadNow("Level_1");

    public LevelsSwitcher Switcher => World.FindFirst<LevelsSwitcher>()!;
    public int Layout => Switcher.CurrentLayoutIndex;
    public GameStateMachine Machine => CommonGameplayFacade._stateMachine!;
    public GameProgressionDatabase Db => CommonGameplayFacade._db!;

    /// <summary>Ends the level (a win or a loss) and continues through the scene loader until the scene is built again.</summary>
    public void FinishAndReload(bool win)
    {
        Machine.Push(win ? new WinState() : new LoseState());
        int loads = World.Scenes.LoadCount;
        CommonGameplayFacade._sceneLoader!.ReloadCurrentScene();
        World.RunUntil(() => World.Scenes.LoadCount > loads, 600, "the level scene reload");
    }

    public int StoredIndex => World.SaveStore.GetInt(LevelsSwitcher.LastIndexKeyPrefix + "Levels", -99);

    public void Dispose() => Game.Dispose();
}
