using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Developer shortcuts, live in any scene that holds this component: Space wins the level, R reloads it.
/// The money and level setters are for a developer's own calls (the level scene's console panel, a test).
/// </summary>
public class CheatConsole : SmartScript
{
    public float _money;
    public int _levelsPassed;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Space)) PushWin();
        if (input.GetKeyDown(Key.R)) ReloadLevel();
    }

    internal void SetMoney()
    {
        var db = RequireDatabase("set the money");
        if (db != null) db.Money.Value = _money;
    }

    internal void LevelsPassed()
    {
        var db = RequireDatabase("set the passed levels");
        if (db != null) db.PassedLevels.Value = _levelsPassed;
    }

    internal void PushWin() => Machine("push a win")?.Push(new WinState());

    internal void PushLose() => Machine("push a loss")?.Push(new LoseState());

    internal void ReloadLevel()
    {
        var loader = CommonGameplayFacade._sceneLoader;
        if (loader == null) World.Log.Error($"CheatConsole on '{Entity.Name}' cannot reload the level: the scene has no SceneLoader.");
        else loader.ReloadCurrentScene();
    }

    private GameStateMachine? Machine(string what)
    {
        var machine = CommonGameplayFacade._stateMachine;
        if (machine == null) World.Log.Error($"CheatConsole on '{Entity.Name}' cannot {what}: the scene has no GameStateMachine.");
        return machine;
    }

    private Kestrow.Databases.GameProgressionDatabase? RequireDatabase(string what)
    {
        var db = CommonGameplayFacade._db;
        if (db == null) World.Log.Error($"CheatConsole on '{Entity.Name}' cannot {what}: the scene has no GameProgressionDatabase.");
        return db;
    }
}
