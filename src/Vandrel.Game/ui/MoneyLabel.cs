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
}
