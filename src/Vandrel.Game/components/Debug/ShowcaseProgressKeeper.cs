using Kestrow.Core;
using Kestrow.Databases;

namespace Kestrow;

/// <summary>
/// Keeps a showcase scene's win from passing a level of the game: it sits on the scene's database, after
/// it, so it answers the win right after the database counted it and puts the level counters back as they
/// were when the scene started (the save sees no change: both happen in one frame).
/// </summary>
public class ShowcaseProgressKeeper : GameStateMachineUser
{
    private GameProgressionDatabase? _db;
    private int _passedLevels, _levelsThisLaunch;

    protected override void OnStart()
    {
        _db = GetComponent<GameProgressionDatabase>();
        if (_db == null)
        {
            World.Log.Error($"ShowcaseProgressKeeper on '{Entity.Name}' has no GameProgressionDatabase on its entity to keep.");
            return;
        }
        _passedLevels = _db.PassedLevels.Value;
        _levelsThisLaunch = _db.CompletedLevelsPerSession.Value;
    }

    public override void OnGameWin()
    {
        if (_db == null) return;
        _db.PassedLevels.Value = _passedLevels;
        _db.CompletedLevelsPerSession.Value = _levelsThisLaunch;
    }
}
