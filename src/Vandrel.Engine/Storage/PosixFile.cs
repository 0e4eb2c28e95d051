using System.Runtime.InteropServices;
using System.Text;

namespace Vandrel.Engine;

/// <summary>
/// The durable write of a store file through the system's own calls, where there are such calls (Linux and
/// friends): create the temporary file, write, sync it to disk, rename it over the file, sync the folder.
/// The paths are encoded once, so a write made during play allocates nothing.
/// </summary>
internal sealed class PosixFile
{
    // rw-rw-rw- (octal 666), narrowed by the process umask as the managed API does.
    private const int ReadWriteForAll = 0x1B6;
    private const int IsAFolder = 21;

    [DllImport("libc", EntryPoint = "creat", SetLastError = true)]
    private static extern int Create(byte[] path, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename(byte[] from, byte[] to);

    [DllImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static extern int Unlink(byte[] path);

    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    private readonly byte[] _path, _temporary;
    private readonly byte[] _folder;

    public PosixFile(string path, string temporary)
    {
        _path = Encode(path);
        _temporary = Encode(temporary);
        _folder = Encode(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>False when the system has none of these calls; the caller then writes through the managed file API.</summary>
    public static bool Available => !_unavailable;

    /// <summary>
    /// Writes <paramref name="bytes"/> durably. Returns 0, or the system's error number of the step that
    /// failed (the temporary file is then removed); <paramref name="step"/> names that step.
    /// </summary>
    public int TryWrite(ReadOnlySpan<byte> bytes, out string step)
    {
        step = "create";
        int fd;
        try
        {
            fd = Create(_temporary, ReadWriteForAll);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return -1;
        }
        if (fd < 0) return Marshal.GetLastPInvokeError();
        int error = 0;
        step = "write";
        while (bytes.Length > 0)
        {
            nint n = Write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n < 0)
            {
                error = Marshal.GetLastPInvokeError();
                if (error == 4 /* interrupted */) { error = 0; continue; }
                break;
            }
            bytes = bytes[(int)n..];
        }
        if (error == 0)
        {
            step = "sync";
            // On the disk before the rename, so a crash leaves the old file or the new one, never a torn one.
            if (Fsync(fd) != 0) error = Marshal.GetLastPInvokeError();
        }
        if (Close(fd) != 0 && error == 0)
        {
            step = "close";
            error = Marshal.GetLastPInvokeError();
        }
        if (error == 0)
        {
            step = "rename";
            if (Rename(_temporary, _path) != 0) error = Marshal.GetLastPInvokeError();
        }
        if (error != 0)
        {
            Unlink(_temporary);
            return error;
        }
        DirectorySync.TrySync(_folder);
        return 0;
    }

    /// <summary>True when the error says a folder stands where the temporary file goes.</summary>
    public static bool IsFolderError(int error) => error == IsAFolder;

    /// <summary>The system's text for an error number, as the managed file API would say it.</summary>
    public static string Describe(int error, string step, string path) =>
        $"{step} of {path} failed: {Marshal.GetPInvokeErrorMessage(error)}.";

    internal static byte[] Encode(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }
}
