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

    // The count-up writes each step into the label's own text instead of making a string a frame.
    protected override bool TryFormatValue(float value, Span<char> destination, out int written) =>
        TryFormatFloat(value, destination, out written);

    protected override bool TryFormatFloat(float value, Span<char> destination, out int written)
    {
        written = 0;
        if (!_preText.AsSpan().TryCopyTo(destination)) return false;
        if (!KMath.Round(value).TryFormat(destination[_preText.Length..], out int digits, default, CultureInfo.InvariantCulture)) return false;
        written = _preText.Length + digits;
        return true;
    }
}
