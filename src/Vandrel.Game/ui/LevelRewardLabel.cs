using System.Globalization;
using Kestrow.Common;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>The finish screen's reward figure: the level reward at the moment the label is enabled, after a fixed text.</summary>
public class LevelRewardLabel : TrackableValueUI<float>
{
    public string _preText = "";

    /// <summary>A snapshot of the level's reward: later changes are not followed.</summary>
    public override TrackableValue<float>? FindTrackable()
    {
        var level = CommonGameplayFacade._level;
        return level != null ? new TrackableValue<float>(level.Reward) : null;
    }

    public override string ValueToText(float value) => FloatToText(value);

    public override string FloatToText(float value) => _preText + KMath.Round(value).ToString(CultureInfo.InvariantCulture);
}
