using Kestrow.Gameplay;

namespace Kestrow.Utils;

public partial class CoreSettings
{
    /// <summary>The level reward table.</summary>
    public WinReward winReward = new();

    /// <summary>Developer key of the attribution SDK (22 letters and digits), started once per launch.</summary>
    public string attributionDevKey = "";
}
