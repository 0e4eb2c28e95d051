using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// The component on every pooled template. A spawned member returns itself to its pool after its
/// lifetime; it also returns at once when other code deactivates its entity while it is out (for example
/// a projectile's hit handler), so pools do not grow during a long fight.
/// </summary>
public class PoolMember : SmartScript
{
    private const string HideCall = "HideAfter";
    private bool _isHiding;
    private Pool? _hidePool;
    private Action? _hide;

    /// <summary>The pool this member belongs to (set when it first enters a pool's idle queue).</summary>
    public Pool? OwnerPool { get; internal set; }
    /// <summary>Whether the member is in its pool's idle queue.</summary>
    public bool IsIdle { get; internal set; }
    public bool IsHiding => _isHiding;

    /// <summary>
    /// Returns this member to <paramref name="pool"/> after <paramref name="delay"/> seconds of game time,
    /// replacing a pending return. A named delayed call: the engine reuses those, so a steady stream of
    /// shots allocates nothing.
    /// </summary>
    protected override void OnCreate()
    {
        // The timed return of every spawn, made with the copy: its first time out allocates nothing.
        _hide = Hide;
        World.DelayedCalls.Reserve(this, 1);
    }

    public void HideAfter(Pool pool, float delay)
    {
        if (_isHiding) CancelInvoke(HideCall);
        _hidePool = pool;
        _isHiding = true;
        Invoke(HideCall, _hide ??= Hide, delay);
    }

    private void Hide()
    {
        _isHiding = false;
        _hidePool?.HideEffect(this);
    }

    protected override void OnDisabled()
    {
        // Like a routine, the timed return ends with the entity's activity.
        if (_isHiding) { CancelInvoke(HideCall); _isHiding = false; }
        // Deactivating the entity has stopped the timed return; a member that is out goes back now.
        if (OwnerPool == null || IsIdle || Entity.ActiveSelf || IsDestroyed || Entity.IsDestroyed) return;
        OwnerPool.ReturnToQueue(this);
    }
}
