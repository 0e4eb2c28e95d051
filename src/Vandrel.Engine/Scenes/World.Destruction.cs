namespace Vandrel.Engine;

/// <summary>The destruction queue: destroy calls take effect at the end of the frame, with a delay where one is given.</summary>
public sealed partial class World
{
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
        entity.Transform.EntityDestroyed = true;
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
            Invoke(c, CallOnDisabled, "when disabled");
        }
        Routines.StopAllOf(c);
        DelayedCalls.CancelAllOf(c);
        c.IsDestroyed = true;
        Invoke(c, CallOnDestroyed, "when destroyed");
        Physics.OnComponentDestroyed(c);
        _updateList.SleeperDestroyed(c);
        _lateList.SleeperDestroyed(c);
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
        _all.RemoveAll(IsGone);
        _updateList.Tidy();
        _lateList.Tidy();
        Compact(_fixedList);
        Compact(_quitPauseList);
        _startQueue.RemoveAll(IsGone);
    }

    private static void Compact(List<Component?> list) => list.RemoveAll(IsEmptyOrGone);
}
