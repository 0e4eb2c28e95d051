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

    internal void SleepLateUpdate(Component c) => _lateList.Sleep(c);
    internal void WakeLateUpdate(Component c) => _lateList.Wake(c);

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
}
