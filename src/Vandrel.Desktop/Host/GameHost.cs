using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>Builds the world for a run: log sinks, stores in the data folder, content, the first scene.</summary>
public sealed class GameHost
{
    public const float HeadlessDelta = 1f / 60f;

    private GameHost(RunOptions options, World world, MemoryLogSink memory)
    {
        Options = options;
        World = world;
        Memory = memory;
        // Devices first (the window's mouse, keys and touches), then the built-in player on top of them.
        Loop = new HostLoop(world).AddInput(input => Devices?.Invoke(input));
    }

    public RunOptions Options { get; }
    public World World { get; }
    public MemoryLogSink Memory { get; }
    public FrameTimer Timer { get; } = new();
    /// <summary>Milliseconds from process start to the end of the first frame (drawn or headless).</summary>
    public double FirstFrameMs { get; set; }
    /// <summary>Set by the window when the --screenshot picture could not be written (the run then exits 1).</summary>
    public bool ScreenshotFailed { get; set; }
    /// <summary>The frame loop this host runs; the built-in player is one of its input sources.</summary>
    public HostLoop Loop { get; }
    /// <summary>The host's own devices, read first every frame (the window sets this; headless has none).</summary>
    public Action<InputState>? Devices { get; set; }

    /// <summary>The folder of saves and preferences when --save-dir is not given.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Vandrel");

    /// <param name="beforeFirstScene">Runs once the content is registered and before the first scene loads (the benchmarks add their scenes here).</param>
    public static GameHost Create(RunOptions options, Action<World>? beforeFirstScene = null)
    {
        var dataDir = Path.GetFullPath(options.SaveDir ?? DefaultDataDirectory);
        OutputPlaces.Check(options, dataDir);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(memory);
        var logPath = Path.Combine(dataDir, "vandrel.log");
        try { log.AddSink(new FileLogSink(logPath)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not open the log file {logPath}: {ex.Message}; this run logs to the console only.");
        }
        var world = GameWorld.Create(new WorldOptions { DataDirectory = dataDir, Log = log, Seed = options.Seed });
        world.Screen.SetSize(options.WindowWidth, options.WindowHeight);
        world.Input.ScreenSize = new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight);
        Content.Register(world);
        if (options.Dev) Kestrow.DeveloperRun.Enable(world);
        beforeFirstScene?.Invoke(world);
        var host = new GameHost(options, world, memory);
        if (options.Autoplay)
        {
            var player = options.AutoplaySkill == AutoplaySkill.Weak ? AutoPlayer.Weak(world, options.Seed ?? 1) : new AutoPlayer(world, options.Seed ?? 1);
            // Developer aid: a slower hand, so periodic screenshots catch every window.
            if (int.TryParse(Environment.GetEnvironmentVariable("VANDREL_AUTOPLAY_BUTTON_DELAY"), out var delay) && delay >= 0)
                player.ButtonDelayFrames = delay;
            if (Environment.GetEnvironmentVariable("VANDREL_AUTOPLAY_NO_STEER") == "1") player.Steer = false;
            host.Loop.AddInput(_ => player.Feed());
        }
        host.Loop.AfterFrame(host.OnFrame);
        world.SceneLoaded += (_, _) => host._sceneLoaded = true;
        host.LoadFirstScene();
        CollectorMode.EnterPlay();
        return host;
    }

    private void LoadFirstScene()
    {
        if (World.Scenes.Count == 0) throw new InvalidOperationException("No scenes are registered.");
        if (Options.Scene != null)
        {
            if (!World.Scenes.Contains(Options.Scene))
                throw new UsageException($"unknown scene '{Options.Scene}' (scenes: {string.Join(", ", World.Scenes.Names)})");
            World.Scenes.LoadNow(Options.Scene);
        }
        else World.Scenes.LoadNow(0);
    }

    /// <summary>One frame of the host's loop: input, the timed engine step, the report's figures.</summary>
    public void Step(float delta) => Loop.Frame(delta);

    private bool _sceneLoaded = true;

    private void OnFrame(HostLoop loop)
    {
        Timer.Add(loop.LastStepMs);
        // Outside the step's timing: the frame that loaded a scene ends with a collection.
        if (_sceneLoaded)
        {
            _sceneLoaded = false;
            CollectorMode.AfterSceneLoad();
        }
        if (loop.Frames == 1 && Options.Headless) FirstFrameMs = StartupClock.MillisecondsSinceProcessStart();
    }
}
