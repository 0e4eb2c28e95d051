using System.Runtime.InteropServices;

namespace Vandrel.Desktop.Host;

/// <summary>
/// Checks, before a run starts, that every place the run will write to can be written: the save folder,
/// the report file and the screenshot file. A long run must not find out at its end that its report has
/// nowhere to go, and a device or a pipe named as a report must never be replaced by a regular file.
/// </summary>
public static class OutputPlaces
{
    /// <summary>Throws a <see cref="UsageException"/> naming the first place that cannot be used.</summary>
    public static void Check(RunOptions options, string dataDir)
    {
        CheckFolder("save folder", dataDir);
        if (options.Report != null) CheckFile("--report", options.Report);
        if (options.Screenshot != null) CheckFile("--screenshot", options.Screenshot);
    }

    /// <summary>The folder exists (it is created if missing) and a file can be created in it.</summary>
    public static void CheckFolder(string what, string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UsageException($"cannot use {what} '{dir}': {ex.Message}");
        }
        var probe = Path.Combine(dir, $".vandrel-write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{what} '{dir}' cannot be written: {ex.Message}");
        }
    }

    /// <summary>The file can be created or replaced, and is a regular file if it exists.</summary>
    public static void CheckFile(string option, string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new UsageException($"{option} '{path}' is a folder, not a file");
        if (!IsRegularOrAbsent(full))
            throw new UsageException($"{option} '{path}' is not a regular file (a device, a pipe or a socket); it will not be replaced");
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return;
        for (var up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) throw new UsageException($"{option} '{path}' cannot be created: '{up}' is a file, not a folder");
        }
        CheckFolder($"the folder of {option}", dir);
    }

    /// <summary>Whether the path is missing or is (or links to) a regular file.</summary>
    public static bool IsRegularOrAbsent(string path)
    {
        if (!File.Exists(path)) return true;
        return FileType(path) is not int mode || (mode & FileTypeMask) == RegularFileType;
    }

    private const int FileTypeMask = 0xF000; // S_IFMT
    private const int RegularFileType = 0x8000; // S_IFREG
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;
    /// <summary>Offset of <c>stx_mode</c> in <c>struct statx</c>, the same on every architecture.</summary>
    private const int StatxModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file type bits of the path (links followed), or null where they cannot be asked for.</summary>
    private static int? FileType(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[256];
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return null;
            return BitConverter.ToUInt16(buffer, StatxModeOffset);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
