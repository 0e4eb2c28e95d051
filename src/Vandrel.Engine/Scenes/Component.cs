using System.Collections;

namespace Vandrel.Engine;

/// <summary>
/// Base of every behaviour attached to an <see cref="Entity"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in the order the engine calls it (this order is a contract; game rules depend on it):
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is created. Components created together
/// (a scene build, a template instantiation, a <see cref="World.Batch"/>) are all attached first and
/// only then created, in creation order, so they can find each other.</item>
/// <item><see cref="OnEnabled"/> right after creation when the entity is active in the hierarchy and
/// the component enabled, and every time it becomes so later.</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame step in which it is active and
/// enabled, before any physics step or frame call of that frame.</item>
/// <item>Each frame step: <see cref="OnPhysicsStep"/> (zero or more times), contacts
/// (<see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/>), <see cref="OnUpdate"/>, routines and
/// delayed calls, tweens, <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDisabled"/> when it stops being active and enabled (also before destruction).</item>
/// <item><see cref="OnDestroyed"/> once, when the destruction queue is flushed at the end of the frame.</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> are sent by the host.
/// Between components the order is creation order, stable for the life of the world.
/// </remarks>
public abstract class Component
{
    internal long Sequence;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyQueued;
    /// <summary>The after-frame call was put to sleep by the component itself.</summary>
    internal bool LateAsleep;
    /// <summary>The call lists this component is out of for now (<see cref="CallList.FrameBit"/>, <see cref="CallList.LateBit"/>).</summary>
    internal byte OffLists;
    /// <summary>The tweens on this component that are not recycled yet (see <see cref="TweenEngine.MayHaveTweens"/>).</summary>
    internal int TweenCores;
    internal ComponentTypeInfo TypeInfo = null!;
    private bool _enabled = true;
    internal List<Routine>? Routines;
    internal List<DelayedCall>? DelayedCalls;

    private Entity _entity = null!;
    // The entity's transform and world, which never change, kept here as well: a crowd's components read
    // them every frame, and going through the entity would cost a trip to one more object each time.
    private Transform? _transform;
    private World? _world;

    public Entity Entity
    {
        get => _entity;
        internal set
        {
            _entity = value;
            _transform = value.Transform;
            _world = value.World;
        }
    }

    public Transform Transform => _transform ?? Entity.Transform;
    public World World => _world ?? Entity.World;
    public string Name => Entity.Name;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component wants its calls. Toggling raises enable / disable calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Created) return;
            World.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled, not destroyed and on an entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Entity.ActiveInHierarchy;

    /// <summary>Whether the after-frame call is asleep (see <see cref="SleepLateUpdate"/>).</summary>
    public bool LateUpdateAsleep => LateAsleep;

    /// <summary>
    /// Stops the after-frame call until <see cref="WakeLateUpdate"/>, for a component that has nothing
    /// to do there for a while: the frame loop then does not visit it at all. Woken, it is called again
    /// in its place in creation order (this very frame when woken before its turn). No effect on a
    /// type without an after-frame call.
    /// </summary>
    protected void SleepLateUpdate()
    {
        if (TypeInfo == null || !TypeInfo.HasLateUpdate || IsDestroyed || Entity == null) return;
        World.SleepLateUpdate(this);
    }

    /// <summary>Resumes the after-frame call stopped by <see cref="SleepLateUpdate"/>.</summary>
    protected void WakeLateUpdate()
    {
        if (!LateAsleep || Entity == null) return;
        World.WakeLateUpdate(this);
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroyed() { }

    // ----- lookups (shortcuts to the entity's) -----
    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Entity.TryGetComponent(out component!);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Entity.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => Entity.AddComponent<T>();

    // ----- routines -----
    /// <summary>Starts an iterator routine on this component. Yield null for a frame,
    /// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>,
    /// another <see cref="Routine"/> or an <see cref="IEnumerator"/> to run nested.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    // ----- named delayed calls -----
    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string name, Action action, float delay) => World.DelayedCalls.Add(this, name, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), rate, $"Repeating call '{name}' on {Entity.Name} needs a positive rate.");
        World.DelayedCalls.Add(this, name, action, delay, rate);
    }

    public void CancelInvoke(string name) => World.DelayedCalls.Cancel(this, name);
    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string name) => World.DelayedCalls.IsPending(this, name);

    public override string ToString() => $"{Entity?.Name} ({GetType().Name})";
}

/// <summary>Null-safe liveness checks for references that may have been destroyed.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;
    public static bool IsAlive(this Entity? entity) => entity is not null && !entity.IsDestroyed;
}
