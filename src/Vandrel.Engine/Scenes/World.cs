using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Settings a world is created with.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder of the save and preference stores; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }
    public float FixedDeltaTime { get; init; } = 1f / 50f;
    public int MaxCatchUpSteps { get; init; } = 8;
    /// <summary>Rethrow exceptions from component calls instead of logging them (handy in tests).</summary>
    public bool RethrowExceptions { get; init; }
    public Log? Log { get; init; }
    /// <summary>A fixed random seed for this run, or null for the game's own choice.</summary>
    public int? Seed { get; init; }
}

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
    private readonly List<Component?> _updateList = new();
    private readonly List<Component?> _lateList = new();
    private readonly List<Component?> _fixedList = new();
    private readonly List<Component?> _quitPauseList = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<PendingDestroy> _destroyQueue = new();
    private readonly List<Component> _batch = new();
    private int _batchDepth;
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

    // ------------------------------------------------------------------ entities

    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(this, name);
        _roots.Add(e);
        if (parent != null) e.Transform.SetParent(parent, false);
        return e;
    }

    public Entity CreateEntity(string name, Vector3 position, Transform? parent = null)
    {
        var e = CreateEntity(name, parent);
        e.Transform.LocalPosition = position;
        return e;
    }

    internal void AddRoot(Entity e) => _roots.Add(e);
    internal void RemoveRoot(Entity e) => _roots.Remove(e);
    internal int RootIndex(Entity e) => _roots.IndexOf(e);

    internal void SetRootIndex(Entity e, int index)
    {
        _roots.Remove(e);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), e);
    }

    internal void NotifyLayerChanged(Entity e) => Physics.OnLayerChanged(e);

    /// <summary>
    /// Groups entity and component creation: components added inside are created (and enabled)
    /// together when the outermost batch ends, in creation order, so they can find each other and
    /// authored values set after <c>AddComponent</c> are in place before their creation call.
    /// </summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly World _world;
        internal BatchScope(World world) { _world = world; }
        public void Dispose() => _world.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Components created by creation calls of this batch are handled in the same pass.
        for (int i = 0; i < _batch.Count; i++)
        {
            var c = _batch[i];
            if (c.IsDestroyed || c.Created) continue;
            CreateNow(c);
        }
        _batch.Clear();
    }

    internal void RegisterComponent(Component c)
    {
        c.Sequence = ++_sequence;
        c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
        _all.Add(c);
        if (c.TypeInfo.HasUpdate) _updateList.Add(c);
        if (c.TypeInfo.HasLateUpdate) _lateList.Add(c);
        if (c.TypeInfo.HasPhysicsStep) _fixedList.Add(c);
        if (c.TypeInfo.HasPause || c.TypeInfo.HasQuit) _quitPauseList.Add(c);
        if (_batchDepth > 0) _batch.Add(c);
        else CreateNow(c);
    }

    private void CreateNow(Component c)
    {
        c.Created = true;
        Invoke(c, static x => x.OnCreate(), "on creation");
        if (!c.IsDestroyed) RefreshEnabledState(c);
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c.Created) return;
        bool want = c.IsActiveAndEnabled;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if (!c.Started) _startQueue.Add(c);
            Invoke(c, static x => x.OnEnabled(), "when enabled");
        }
        else if (!want && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisabled(), "when disabled");
        }
    }

    internal void OnActiveChanged(Entity e, bool active)
    {
        var list = e.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (!active) Routines.StopAllOf(c);
            RefreshEnabledState(c);
        }
        Physics.OnActiveChanged(e, active);
    }

    // ------------------------------------------------------------------ destruction

    /// <summary>Destroys the entity and its descendants at the end of this frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(Entity? entity, float delay = 0f)
    {
        if (entity == null || entity.IsDestroyed) return;
        if (delay <= 0f)
        {
            if (entity.DestroyQueued) return;
            entity.DestroyQueued = true;
        }
        _destroyQueue.Add(new PendingDestroy { Entity = entity, DueTime = Time.Time + MathF.Max(0f, delay) });
    }

    public void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed) return;
        if (delay <= 0f)
        {
            if (component.DestroyQueued) return;
            component.DestroyQueued = true;
        }
        _destroyQueue.Add(new PendingDestroy { Component = component, DueTime = Time.Time + MathF.Max(0f, delay) });
    }

    /// <summary>Destroys at once, without waiting for the end of the frame. Used by scene loads and resets.</summary>
    public void DestroyImmediate(Entity entity)
    {
        if (entity.IsDestroyed) return;
        entity.ForceInactive();
        DestroyTree(entity);
        if (entity.Transform.Parent != null) entity.Transform.Parent.Children.Remove(entity.Transform);
        else _roots.Remove(entity);
    }

    private void DestroyTree(Entity entity)
    {
        var children = entity.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].Entity);
        entity.IsDestroyed = true;
        var comps = entity.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i], false);
        Physics.OnEntityDestroyed(entity);
    }

    private void DestroyComponentNow(Component c, bool removeFromEntity)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisabled(), "when disabled");
        }
        Routines.StopAllOf(c);
        DelayedCalls.CancelAllOf(c);
        c.IsDestroyed = true;
        Invoke(c, static x => x.OnDestroyed(), "when destroyed");
        Physics.OnComponentDestroyed(c);
        if (removeFromEntity) c.Entity.RemoveComponentFromList(c);
        _listsNeedCompaction = true;
    }

    private void FlushDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        float now = Time.Time;
        // Entries added by destruction calls during the flush are handled next frame.
        int count = _destroyQueue.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = _destroyQueue[i];
            if (p.DueTime > now) { _destroyQueue[write++] = p; continue; }
            if (p.Entity != null) DestroyImmediate(p.Entity);
            else if (p.Component != null) DestroyComponentNow(p.Component, true);
        }
        for (int i = count; i < _destroyQueue.Count; i++) _destroyQueue[write++] = _destroyQueue[i];
        _destroyQueue.RemoveRange(write, _destroyQueue.Count - write);
    }

    private void CompactLists()
    {
        if (!_listsNeedCompaction) return;
        _listsNeedCompaction = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        Compact(_updateList);
        Compact(_lateList);
        Compact(_fixedList);
        Compact(_quitPauseList);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    private static void Compact(List<Component?> list) => list.RemoveAll(static c => c == null || c.IsDestroyed);

    // ------------------------------------------------------------------ finding

    /// <summary>First active component of type <typeparamref name="T"/> in all loaded entities, roots in order, depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var e = _roots[i];
            if (e.IsDestroyed) continue;
            var found = e.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].IsDestroyed) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>First entity with this name, depth first over the roots.</summary>
    public Entity? FindEntity(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindEntityIn(_roots[i], name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static Entity? FindEntityIn(Entity e, string name, bool includeInactive)
    {
        if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) return null;
        if (e.Name == name) return e;
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindEntityIn(children[i].Entity, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindTagIn(_roots[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    private static Entity? FindTagIn(Entity e, string tag)
    {
        if (e.IsDestroyed || !e.ActiveInHierarchy) return null;
        if (e.Tag == tag) return e;
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].Entity, tag);
            if (f != null) return f;
        }
        return null;
    }

    // ------------------------------------------------------------------ templates

    public Entity Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);

    public Entity Instantiate(string template, Transform? parent = null) =>
        Templates.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent, keepLocal: true);

    // ------------------------------------------------------------------ the frame

    public bool InStep { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        InStep = true;
        try
        {
            Time.BeginFrame(realDelta);
            for (int i = 0; i < _systems.Count; i++) _systems[i].EarlyUpdate();

            // 2. first-frame calls
            RunStarts();

            // 3. physics steps
            int steps = Time.ConsumeFixedSteps();
            for (int s = 0; s < steps; s++)
            {
                Time.EnterFixedStep();
                for (int i = 0; i < _fixedList.Count; i++)
                {
                    var c = _fixedList[i];
                    if (c != null && c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.OnPhysicsStep(), "every physics step");
                }
                Physics.Simulate(Time.FixedDeltaTime);
                Tweens.Update(TweenUpdateMode.Fixed);
                Time.ExitFixedStep();
            }

            // 4. frame calls
            for (int i = 0; i < _updateList.Count; i++)
            {
                var c = _updateList[i];
                if (c != null && c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.OnUpdate(), "every frame");
            }

            // 5. routines, awaitable delays, posted continuations, delayed calls
            Routines.Update();
            Delays.Update();
            _syncContext.RunPosted();
            DelayedCalls.Update();

            // 6. tweens
            Tweens.Update(TweenUpdateMode.Normal);

            // 7. after-frame calls
            for (int i = 0; i < _lateList.Count; i++)
            {
                var c = _lateList[i];
                if (c != null && c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.OnLateUpdate(), "after every frame");
            }
            Tweens.Update(TweenUpdateMode.Late);
            for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrame();

            // 8. end of frame
            FlushDestroyQueue();
            CompactLists();
            SaveStore.FlushIfDirty();
            Preferences.FlushIfDirty();
            Scenes.PerformPendingLoad();
            FrameEnded?.Invoke();
        }
        finally
        {
            InStep = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; throws with <paramref name="what"/> when it has not after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what = "condition", float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(delta);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what} did not hold within {maxFrames} frames.");
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBuffer.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBuffer.Count; i++)
        {
            var c = _startBuffer[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when enabled
            c.Started = true;
            Invoke(c, static x => x.OnStart(), "before the first frame");
        }
        _startBuffer.Clear();
    }

    /// <summary>Sends the application pause (true) or resume (false) call to every component.</summary>
    public void SendApplicationPause(bool paused)
    {
        for (int i = 0; i < _quitPauseList.Count; i++)
        {
            var c = _quitPauseList[i];
            if (c != null && !c.IsDestroyed && c.TypeInfo.HasPause && c.IsActiveAndEnabled)
                Invoke(c, x => x.OnApplicationPause(paused), "when the application pauses");
        }
    }

    /// <summary>Sends the quit call to every component and writes the stores.</summary>
    public void SendApplicationQuit()
    {
        for (int i = 0; i < _quitPauseList.Count; i++)
        {
            var c = _quitPauseList[i];
            if (c != null && !c.IsDestroyed && c.TypeInfo.HasQuit && c.IsActiveAndEnabled)
                Invoke(c, static x => x.OnApplicationQuit(), "when the application quits");
        }
        SaveStore.FlushIfDirty();
        Preferences.FlushIfDirty();
    }

    /// <summary>Calls a lifecycle method, logging (or rethrowing) an exception so one faulty component does not stop the frame.</summary>
    internal void Invoke(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            Log.Error($"{c.GetType().Name} on '{c.Entity.Name}' failed {phase}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    /// <summary>Runs a callback with the same error policy as lifecycle calls.</summary>
    public void SafeCall(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            Log.Error($"{what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    // ------------------------------------------------------------------ scene support

    internal void DestroyForSceneLoad()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var e = _roots[i];
            if (!e.SurvivesSceneLoad) DestroyImmediate(e);
        }
        _destroyQueue.RemoveAll(static p => (p.Entity?.IsDestroyed ?? false) || (p.Component?.IsDestroyed ?? false));
        CompactLists();
    }

    internal void RaiseSceneLoaded(string name, int index) => SceneLoaded?.Invoke(name, index);
}
