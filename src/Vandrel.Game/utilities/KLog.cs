/*
 * Wraps a message in a colour tag and writes it to the current world's info log; the helpers named
 * after colours only choose the constant and pass through PrintColored.
 */
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Info log lines wrapped in the log console's colour tags.</summary>
public static class KLog
{
    public const string Red = "E22121";
    public const string OrangeColor = "ffb300";
    public const string BlueColor = "1982c4";
    public const string GrayColor = "666666";
    public const string YellowColor = "ffca3a";
    public const string GreenColor = "8ac926";

    /// <summary>Writes "&lt;color=#RRGGBB&gt;message&lt;/color&gt;"; a "#" is added when the colour has none.</summary>
    public static void PrintColored(string message, string color)
    {
        // The constants are bare hex digits, so Red becomes "#E22121" here; a colour with "#"
        // anywhere in it stays as given, and a null one throws.
        if (!color.Contains('#')) color = "#" + color;
        World.Current.Log.Info("<color=" + color + ">" + message + "</color>");
    }

    public static void PrintRed(string message) => PrintColored(message, Red);
    public static void PrintGray(string message) => PrintColored(message, GrayColor);
    public static void PrintOrange(string message) => PrintColored(message, OrangeColor);
    public static void PrintBlue(string message) => PrintColored(message, BlueColor);
}
