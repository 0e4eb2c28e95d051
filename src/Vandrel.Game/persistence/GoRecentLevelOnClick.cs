using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>Asks the scene loader for the level scene started last (the saved <c>LastSceneNumber</c>).</summary>
public class GoRecentLevelOnClick : KButtonListener
{
    public override void OnClick()
    {
        var db = CommonGameplayFacade._db;
        if (db == null) return;
        LazySugar.FindLazy<SceneLoader>()?.LoadLevel(db.LastSceneNumber.Value);
    }
}
