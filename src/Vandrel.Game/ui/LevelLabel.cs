using System.Globalization;
using Kestrow.Databases;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>The number of the level being played (passed levels + 1): drawn at start, again after 0.1 s, then every 999 s.</summary>
public class LevelLabel : LabelBase
{
    public override float UpdateRate => 999f;
    public override float StartRate => 0.1f;

    public override string GetText()
    {
        var db = LazySugar.FindLazy<GameProgressionDatabase>();
        int passed = db?.PassedLevels.Value ?? 0;
        return (passed + 1).ToString(CultureInfo.InvariantCulture);
    }
}
