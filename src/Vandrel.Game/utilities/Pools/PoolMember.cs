using System.Collections;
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
    private Routine? _hideRoutine;
    private bool _isHiding;
    private readonly WaitSeconds _wait = new(0f);

    /// <summary>The pool this member belongs to (set when it first enters a pool's idle queue).</summary>
    public Pool? OwnerPool { get; internal set; }
    /// <summary>Whether the member is in its pool's idle queue.</summary>
    public bool IsIdle { get; internal set; }
    public bool IsHiding => _isHiding;

    /// <summary>Returns the member to <paramref name="pool"/> after <paramref name="delay"/> seconds of game time, replacing a pending return.</summary>
    public void HideAfter(Pool pool, float delay)
    {
        if (_isHiding) StopRoutine(_hideRoutine);
        _hideRoutine = StartRoutine(HideRoutine(pool, delay));
    }

    private IEnumerator HideRoutine(Pool pool, float delay)
    {
        _isHiding = true;
        _wait.Seconds = delay;
        yield return _wait;
        _isHiding = false;
        pool.HideEffect(this);
    }

    protected override void OnDisabled()
    {
        // Deactivating the entity has stopped the timed return; a member that is out goes back now.
        if (OwnerPool == null || IsIdle || Entity.ActiveSelf || IsDestroyed || Entity.IsDestroyed) return;
        OwnerPool.ReturnToQueue(this);
    }
}
