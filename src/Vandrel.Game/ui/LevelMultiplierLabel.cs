using Kestrow.Common;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>The reward multiplier of the level, shown as "x" and the number (x1 while nothing changes it).</summary>
public class LevelMultiplierLabel : TrackableValueUI<float>
{
    public override TrackableValue<float>? FindTrackable() => CommonGameplayFacade._level?.RewardMultiplier;

    public override string ValueToText(float value) => "x" + base.ValueToText(value);
}
