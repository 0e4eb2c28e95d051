using System.Globalization;
using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>Frames per second of real time, four times a second (0 while no frame has taken time).</summary>
public class FPSLabel : LabelBase
{
    public override float UpdateRate => 0.25f;

    public override string GetText()
    {
        float frame = World.Time.UnscaledDeltaTime;
        return frame > 0f ? KMath.Round(1f / frame).ToString(CultureInfo.InvariantCulture) : "0";
    }
}
