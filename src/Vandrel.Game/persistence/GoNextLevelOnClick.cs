using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>The win screen's continue: reloads the level scene, which lays out the next level.</summary>
public class GoNextLevelOnClick : FinishScreenSceneLoader
{
    protected override void LoadScene() => CommonGameplayFacade._sceneLoader?.ReloadCurrentScene();
}
