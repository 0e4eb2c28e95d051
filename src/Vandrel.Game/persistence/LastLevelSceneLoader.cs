using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>Before its first frame, asks the scene loader for the level scene started last.</summary>
public class LastLevelSceneLoader : SmartScript
{
    protected override void OnStart()
    {
        var db = CommonGameplayFacade._db;
        if (db == null) return;
        LazySugar.FindLazy<SceneLoader>()?.LoadLevel(db.LastSceneNumber.Value);
    }
}
