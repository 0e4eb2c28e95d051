using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// <c>glFlush</c> on the window's context: hands the commands issued so far to the driver to carry out,
/// without waiting for them. A software renderer (llvmpipe) rasterises on its own threads only once the
/// commands are flushed, so a frame flushed before the CPU's next piece of work is rasterised while that
/// work runs instead of at the swap. raylib wraps no such call; its GL loader keeps the context's entry
/// points in exported pointers, so the one it loaded is used, else the system GL library's. Where neither
/// is found the call does nothing (the swap flushes anyway).
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _resolved;

    /// <summary>Whether a glFlush was found (known after the first <see cref="Run"/>).</summary>
    public static bool Available => _flush != null;

    /// <summary>Flushes the current context's commands; call on the window's thread, after the window is open.</summary>
    public static void Run()
    {
        if (!_resolved) Resolve();
        if (_flush != null) _flush();
    }

    private static void Resolve()
    {
        _resolved = true;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
            _flush = *(delegate* unmanaged<void>*)slot;
        if (_flush != null) return;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var entry))
            {
                _flush = (delegate* unmanaged<void>)entry;
                return;
            }
    }
}
