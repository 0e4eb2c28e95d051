using System.Runtime.InteropServices;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Asks Mesa's GL drivers (the software renderer of the build machines among them) to carry out the
/// window's GL commands on a thread of their own (<c>mesa_glthread</c>), so the drawing thread hands a
/// big draw over and goes on with the frame instead of waiting while the driver processes its
/// triangles. Other drivers ignore the variable. Must run before the window's GL context is made; a
/// value already in the environment is kept (<c>mesa_glthread=false</c> turns it off).
/// </summary>
internal static partial class GlThread
{
    public const string Variable = "mesa_glthread";

    /// <summary>Sets the variable for this process unless it is set; true when it is on.</summary>
    public static bool EnableUnlessSet()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var now = Environment.GetEnvironmentVariable(Variable);
        if (now != null) return now.Equals("true", StringComparison.OrdinalIgnoreCase) || now == "1";
        // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change on Linux.
        return SetEnv(Variable, "true", 0) == 0;
    }

    /// <summary>Mesa's software renderer's variable for its rasterising threads (one per core by default).</summary>
    public const string RasterThreadsVariable = "LP_NUM_THREADS";

    /// <summary>The most rasterising threads the window asks the software renderer for.</summary>
    public const int MostRasterThreads = 8;

    /// <summary>
    /// The software renderer's rasterising threads for a machine of <paramref name="cores"/> cores: one a
    /// core up to <see cref="MostRasterThreads"/>. The frame waits on the driver's one thread that shades
    /// and bins the triangles, and on the window's own; a rasteriser on every core crowds those two out
    /// (measured 8 to 10 % fewer frames a second with 15 than with 8 at 500 and 2000 enemies on a
    /// 15-core machine), while 8 rasterise a window's frame well before the next one is ready.
    /// </summary>
    public static int RasterThreads(int cores) => Math.Clamp(cores, 1, MostRasterThreads);

    /// <summary>Sets <see cref="RasterThreadsVariable"/> for this process unless it is set; call before the window's GL context is made.</summary>
    public static void LimitRasterThreadsUnlessSet()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(RasterThreadsVariable) != null) return;
        SetEnv(RasterThreadsVariable, RasterThreads(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
