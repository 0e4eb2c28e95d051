using Kestrow.Core;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>Asks the scene loader for the level with the authored number.</summary>
public class LoadLevelOnClick : KButtonListener
{
    public int levelNumber;

    public override void OnClick() => LazySugar.FindLazy<SceneLoader>()?.LoadLevel(levelNumber);
}
