using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vandrel.Desktop.Host;

/// <summary>
/// Counts the mouse's left-button presses and releases as the window system reports them, so a press
/// and release that both fall between two frames (a touchpad tap) are not lost: raylib keeps only the
/// button's state at the end of the frame. It chains itself before raylib's own handler in the GLFW
/// linked into raylib, found through the library's symbol table; where that cannot be done (another
/// build of raylib, another system) it stays off and only the frame-end state is seen.
/// </summary>
internal static unsafe class MouseTaps
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static int _presses, _releases;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's button events; returns why it could not, or null.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only known on Linux";
        try
        {
            var path = MappedRaylibPath();
            if (path == null) return "raylib's library was not found among the mapped files";
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow");
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var setter) || !symbols.TryGetValue("InitWindow", out var anchor))
                return $"'{path}' does not list the symbols it needs";
            var lib = NativeLibrary.Load(path);
            nint initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            nint loadBase = initWindow - (nint)anchor;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase + (nint)setter);
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return "the window has no handle";
            _previous = set(window, &OnButton);
            Installed = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            return ex.Message;
        }
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var r = (_presses, _releases);
        _presses = _releases = 0;
        return r;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == 1) _presses++;
            else if (action == 0) _releases++;
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? MappedRaylibPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from an ELF64 shared object's full symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2)
            throw new InvalidDataException($"'{path}' is not a 64-bit ELF file.");
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (BitConverter.ToUInt32(bytes, sh + 4) != 2) continue; // the full symbol table
            long symOff = (long)BitConverter.ToUInt64(bytes, sh + 0x18), symSize = (long)BitConverter.ToUInt64(bytes, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(bytes, sh + 0x28);
            int strSh = checked((int)shoff + link * shentsize);
            long strOff = (long)BitConverter.ToUInt64(bytes, strSh + 0x18);
            for (long s = symOff; s + 24 <= symOff + symSize; s += 24)
            {
                long nameAt = strOff + BitConverter.ToUInt32(bytes, (int)s);
                int end = Array.IndexOf(bytes, (byte)0, (int)nameAt);
                if (end < 0) break;
                var name = System.Text.Encoding.ASCII.GetString(bytes, (int)nameAt, end - (int)nameAt);
                if (wanted.Contains(name) && (bytes[s + 4] & 0xF) == 2) found[name] = BitConverter.ToUInt64(bytes, (int)s + 8);
            }
        }
        return found;
    }
}
