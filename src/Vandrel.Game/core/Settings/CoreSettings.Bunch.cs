using Kestrow.UI;

namespace Kestrow.Utils;

public partial class CoreSettings
{
    /// <summary>The tuning of reward icon bunches.</summary>
    public BunchFlyingUIData? defaultBunchData;
}
