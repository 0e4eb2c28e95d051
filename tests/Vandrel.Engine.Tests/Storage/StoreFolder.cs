using System.Diagnostics;

namespace Vandrel.Engine.Tests.Storage;

/// <summary>A temporary save folder, with ways to damage it the way users' machines do.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "vandrel-store-" + Guid.NewGuid().ToString("N"));
    public MemoryLogSink Sink { get; } = new();

    public StoreFolder() { Directory.CreateDirectory(Dir); }

    public string PathOf(string name) => System.IO.Path.Combine(Dir, name);
    public Log NewLog() => new Log().AddSink(Sink);
    public World NewWorld() => new(new WorldOptions { DataDirectory = Dir, Log = NewLog() });
    public string[] Errors => Sink.Lines(LogLevel.Error).ToArray();
    public string[] Aside(string name) => Directory.GetFileSystemEntries(Dir, name + ".corrupt-*");

    /// <summary>A store file in the format the stores write, with the given raw entries ("key": {...}).</summary>
    public void WriteStore(string name, string entries) =>
        File.WriteAllText(PathOf(name), "{\"format\":1,\"values\":{" + entries + "}}");

    /// <summary>
    /// Makes <paramref name="dir"/> refuse new files until disposed: immutable for root (whom permissions do
    /// not stop), read-only for anybody else.
    /// </summary>
    public static IDisposable Unwritable(string dir)
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            Run("chattr", "+i", dir);
            return new Undo(() => Run("chattr", "-i", dir));
        }
        var mode = File.GetUnixFileMode(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => File.SetUnixFileMode(dir, mode));
    }

    private static void Run(string tool, params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    public void Dispose()
    {
        if (!Directory.Exists(Dir)) return;
        foreach (var d in Directory.GetDirectories(Dir, "*", SearchOption.AllDirectories).Prepend(Dir))
        {
            try { File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
            catch (Exception) { }
        }
        Directory.Delete(Dir, true);
    }
}
