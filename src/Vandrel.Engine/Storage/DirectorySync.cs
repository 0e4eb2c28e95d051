using System.Runtime.InteropServices;

namespace Vandrel.Engine;

/// <summary>
/// Syncs a folder's entry list to disk, so that a rename into it survives a power cut and not only a crash
/// of the process. Only where the system offers it (Linux and friends); elsewhere it does nothing.
/// </summary>
internal static class DirectorySync
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>Best effort: the file itself is already synced, so a failure here only weakens power-cut safety.</summary>
    public static void TrySync(string directory)
    {
        if (_unavailable) return;
        try
        {
            int fd = Open(directory, 0 /* read only */);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }
}
