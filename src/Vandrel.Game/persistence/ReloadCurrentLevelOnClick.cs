using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>The lose screen's retry: reloads the level scene, which replays the same layout.</summary>
public class ReloadCurrentLevelOnClick : FinishScreenSceneLoader
{
    protected override void LoadScene() => LazySugar.FindLazy<SceneLoader>()?.ReloadCurrentScene();
}
