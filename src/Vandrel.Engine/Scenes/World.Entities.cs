using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Creating entities and components, batches, and the calls when a component is enabled, disabled or its entity changes activity.</summary>
public sealed partial class World
{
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

    internal void SleepLateUpdate(Component c)
    {
        if (c.LateAsleep) return;
        c.LateAsleep = true;
        _lateList.Sleep(c);
    }

    internal void WakeLateUpdate(Component c)
    {
        if (!c.LateAsleep) return;
        c.LateAsleep = false;
        // A switched-off component stays out until it is switched on again.
        if (c.EnabledCalled) _lateList.Wake(c);
    }

    /// <summary>
    /// A component that is not switched on is out of the frame and after-frame lists, so the frame
    /// loop does not visit it (a crowd's stocked copies are thousands); switched on it is back in its
    /// place (its after-frame call only when it has not put it to sleep itself).
    /// </summary>
    private void RefreshCallLists(Component c)
    {
        var info = c.TypeInfo;
        if (c.EnabledCalled)
        {
            if (info.HasUpdate) _updateList.Wake(c);
            if (info.HasLateUpdate && !c.LateAsleep) _lateList.Wake(c);
        }
        else
        {
            if (info.HasUpdate) _updateList.Sleep(c);
            if (info.HasLateUpdate) _lateList.Sleep(c);
        }
    }

    private void CreateNow(Component c)
    {
        c.Created = true;
        Invoke(c, CallOnCreate, "on creation");
        if (!c.IsDestroyed) RefreshEnabledState(c);
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c.Created) return;
        bool want = c.IsActiveAndEnabled;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            RefreshCallLists(c);
            if (!c.Started) _startQueue.Add(c);
            Invoke(c, CallOnEnabled, "when enabled");
        }
        else if (!want && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            RefreshCallLists(c);
            Invoke(c, CallOnDisabled, "when disabled");
        }
        else if (!want) RefreshCallLists(c);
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
}
