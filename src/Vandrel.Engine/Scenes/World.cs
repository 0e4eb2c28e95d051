namespace Vandrel.Engine;

/// <summary>
/// One running engine: entities, scenes, the clock, routines, tweens, physics, input, stores and log.
/// <see cref="Step"/> runs one frame in the documented order:
/// input (filled by the host) → first-frame calls → physics steps (component calls, integration,
/// contacts) → frame calls → routines, awaitable delays and delayed calls → tweens → after-frame calls
/// → late tweens → destruction queue → stores flushed → scene load.
/// </summary>
public sealed partial class World
{
    // One per thread: worlds stepped side by side on different threads (parallel tests) never see each other.
    [ThreadStatic] private static World? _current;

    /// <summary>
    /// The world the static helpers of the game talk to: the one most recently created on this thread
    /// unless set. Static entry points keep their state in this world's services, never in statics.
    /// </summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world exists yet: create a World first.");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    private readonly List<Entity> _roots = new();
    private readonly List<Component> _all = new();
    private readonly CallList _updateList = new(CallList.FrameBit);
    private readonly CallList _lateList = new(CallList.LateBit);
    private readonly List<Component?> _fixedList = new();
    private readonly List<Component?> _quitPauseList = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<PendingDestroy> _destroyQueue = new();
    private readonly List<Component> _batch = new();
    private int _batchDepth;
    /// <summary>Inside a batch: components added in it are not made (nor enabled) yet.</summary>
    internal bool InBatch => _batchDepth > 0;
    private long _sequence;
    private long _entityIds;
    private bool _listsNeedCompaction;
    private readonly FrameSynchronizationContext _syncContext;
    private readonly List<IFrameSystem> _systems = new();

    private struct PendingDestroy
    {
        public Entity? Entity;
        public Component? Component;
        public float DueTime;
    }

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Log = Options.Log ?? new Log();
        Time = new Clock(Options.FixedDeltaTime, Options.MaxCatchUpSteps);
        Input = new InputState();
        Resources = new ResourceRegistry();
        Scenes = new SceneList(this);
        Templates = new TemplateRegistry(this);
        Routines = new RoutineRunner(this);
        Delays = new DelayScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        SaveStore = new SaveStore(Options.DataDirectory, Log);
        Preferences = new PreferenceStore(Options.DataDirectory, Log);
        // Retries of a failing write are paced by real time, which headless runs step deterministically.
        SaveStore.Clock = Preferences.Clock = () => Time.UnscaledTime;
        Device = new DeviceServices(this);
        Screen = new Screen();
        Stats = new RunStats();
        Analytics = new AnalyticsLog(Options.DataDirectory, Log);
        _syncContext = new FrameSynchronizationContext(this);
        _current = this;
    }

    public WorldOptions Options { get; }
    public Log Log { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public ResourceRegistry Resources { get; }
    public SceneList Scenes { get; }
    public TemplateRegistry Templates { get; }
    public RoutineRunner Routines { get; }
    public DelayScheduler Delays { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SaveStore SaveStore { get; }
    public PreferenceStore Preferences { get; }
    public DeviceServices Device { get; }
    public Screen Screen { get; }
    /// <summary>Counters and the scene / state history that the run report shows.</summary>
    public RunStats Stats { get; }
    /// <summary>Where analytics events go (a JSON-lines file in the data folder).</summary>
    public AnalyticsLog Analytics { get; }

    /// <summary>Root entities in sibling order.</summary>
    public IReadOnlyList<Entity> Roots => _roots;
    public int ComponentCount => _all.Count;

    /// <summary>Raised after a scene has been built, with its name and index.</summary>
    public event Action<string, int>? SceneLoaded;
    /// <summary>Raised at the very end of every step.</summary>
    public event Action? FrameEnded;

    internal long NextEntityId() => ++_entityIds;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The world's single instance of a service type, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAddService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        if (made is IFrameSystem fs) AddSystem(fs);
        return made;
    }

    /// <summary>The world's instance of a service type, or null when none was added.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a frame system (once); it runs in every following step.</summary>
    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        if (!_systems.Contains(system)) _systems.Add(system);
        return system;
    }

    /// <summary>The first added system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        for (int i = 0; i < _systems.Count; i++) if (_systems[i] is T t) return t;
        return null;
    }
}
