using System.Globalization;
using Kestrow.Common;
using Kestrow.Databases;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>The money counter: the player's money rounded to a whole number (halves to even), with "$" after it by default.</summary>
public class MoneyLabel : TrackableValueUI<float>
{
    public bool _useDollarPostfix = true;

    public override TrackableValue<float>? FindTrackable() => LazySugar.FindLazy<GameProgressionDatabase>()?.Money;

    public override string ValueToText(float value)
    {
        var text = KMath.Round(value).ToString(CultureInfo.InvariantCulture);
        return _useDollarPostfix ? text + "$" : text;
    }

    // The counter changes with every kill and ticks through its count-up each frame: written, not made.
    protected override bool TryFormatValue(float value, Span<char> destination, out int written)
    {
        if (!KMath.Round(value).TryFormat(destination, out written, default, CultureInfo.InvariantCulture)) return false;
        if (!_useDollarPostfix) return true;
        if (written == destination.Length) return false;
        destination[written++] = '$';
        return true;
    }

    protected override bool TryFormatFloat(float value, Span<char> destination, out int written) =>
        KMath.Round(value).TryFormat(destination, out written, default, CultureInfo.InvariantCulture);
}
