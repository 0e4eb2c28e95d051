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

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
