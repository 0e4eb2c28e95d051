using System.Numerics;
using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A pool of copies of one <see cref="PoolType"/>: idle copies wait deactivated in a first-in-first-out
/// queue under the pool's entity; a pool that runs dry grows by one copy.
/// </summary>
public class Pool : SmartScript
{
    public const string WatchLabel = "Pool objects affected";

    public PoolType? _poolType;
    private readonly Queue<PoolMember> _instances = new();
    private Func<string>? _watchText;

    public PoolType? Type => _poolType;
    /// <summary>Idle copies waiting in the queue.</summary>
    public int IdleCount => _instances.Count;
    /// <summary>Copies this pool has made.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Takes <paramref name="t"/> as the pool's kind when given, then fills the pool.</summary>
    public void Init(PoolType? t)
    {
        if (t != null) _poolType = t;
        FillPoolWithEmpties();
    }

    public void FillPoolWithEmpties()
    {
        var type = RequireType();
        for (int i = 0; i < type.size; i++) SpawnPoolMember();
        ReserveRoom(type.size);
    }

    [ThreadStatic] private static List<Collider>? _colliders;
    [ThreadStatic] private static List<Rigidbody>? _bodies;

    /// <summary>
    /// Room for <paramref name="copies"/> copies out at once: the physics world's tables for their
    /// colliders and bodies, and the scheduler's calls for their timed returns. A pool whose copies stay
    /// out long (dropped XP points lie for minutes) then grows nothing while its copies go out.
    /// </summary>
    private void ReserveRoom(int copies)
    {
        if (copies <= 0 || _instances.Count == 0) return;
        var sample = _instances.Peek().Entity;
        var colliders = _colliders ??= new();
        var bodies = _bodies ??= new();
        sample.GetComponentsInChildren(colliders, includeInactive: true);
        sample.GetComponentsInChildren(bodies, includeInactive: true);
        if (colliders.Count > 0 || bodies.Count > 0) World.Physics.Reserve(copies * colliders.Count, copies * bodies.Count);
        colliders.Clear();
        bodies.Clear();
        World.DelayedCalls.Reserve(copies);
    }

    /// <summary>Makes one deactivated copy under the pool's entity and queues it.</summary>
    public void SpawnPoolMember()
    {
        var type = RequireType();
        var copy = World.Instantiate(type.template, Transform.Position, Quaternion.Identity, Transform);
        var member = copy.GetComponent<PoolMember>();
        if (member == null)
        {
            World.DestroyImmediate(copy);
            throw new InvalidOperationException($"Template '{type.template}' of pool '{type}' has no PoolMember on its root entity.");
        }
        copy.SetActive(false);
        CreatedCount++;
        ReturnToQueue(member);
    }

    /// <summary>Hands out the oldest idle copy at <paramref name="position"/> (growing by one when none is idle) and starts its timed return.</summary>
    public Entity Spawn(Vector3 position)
    {
        var type = RequireType();
        PoolMember? member = null;
        while (member == null)
        {
            if (_instances.Count == 0) SpawnPoolMember();
            var next = _instances.Dequeue();
            next.IsIdle = false;
            if (next.IsAlive() && next.Entity.IsAlive()) member = next;
        }
        member.World.Tweens.Kill(member);
        member.World.Tweens.Kill(member.Transform);
        var entity = member.Entity;
        entity.Transform.Position = position;
        entity.SetActive(true);
        member.HideAfter(this, type.lifetime);
        return entity;
    }

    /// <summary>Deactivates the member's entity and puts it back in the idle queue.</summary>
    public void HideEffect(PoolMember effectToHide)
    {
        ArgumentNullException.ThrowIfNull(effectToHide);
        if (!effectToHide.IsAlive() || effectToHide.Entity.IsDestroyed) return;
        effectToHide.Entity.SetActive(false);
        ReturnToQueue(effectToHide);
    }

    internal void ReturnToQueue(PoolMember member)
    {
        if (member.IsIdle) return;
        member.OwnerPool ??= this;
        member.IsIdle = true;
        _instances.Enqueue(member);
    }

    protected override void OnUpdate()
    {
        // The text is made only when the overlay reads the entry: play publishes it every frame.
        DevWatches.Set(WatchLabel, _watchText ??= WatchText);
    }

    private string WatchText()
    {
        int idle = 0;
        foreach (var m in _instances) if (m.IsAlive() && !m.Entity.ActiveSelf) idle++;
        int size = _poolType?.size ?? 0;
        return idle.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private PoolType RequireType() =>
        _poolType ?? throw new InvalidOperationException($"Pool on '{Entity.Name}' has no pool type.");
}
