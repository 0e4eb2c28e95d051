namespace Vandrel.Engine;

/// <summary>A named call on a component, once or repeating, in game time.</summary>
public sealed class DelayedCall
{
    internal Component Owner = null!;
    internal string Name = "";
    internal Action Action = null!;
    internal float Due;
    internal float Rate;
    internal bool Cancelled;
}

/// <summary>Named delayed and repeating calls of components; they fire in the routine phase and
/// end with their component.</summary>
public sealed class DelayedCallScheduler
{
    private readonly World _world;
    private readonly List<DelayedCall> _calls = new();
    private readonly Stack<DelayedCall> _free = new();
    private bool _updating;
    private readonly List<DelayedCall> _added = new();

    internal DelayedCallScheduler(World world) { _world = world; }

    public int Count => _calls.Count + _added.Count;

    internal void Add(Component owner, string name, Action action, float delay, float rate)
    {
        var call = _free.Count > 0 ? _free.Pop() : new DelayedCall();
        call.Owner = owner; call.Name = name; call.Action = action;
        call.Due = _world.Time.Time + MathF.Max(0, delay); call.Rate = rate; call.Cancelled = false;
        (_updating ? _added : _calls).Add(call);
        (owner.DelayedCalls ??= new List<DelayedCall>()).Add(call);
    }

    /// <summary>
    /// Makes room for <paramref name="calls"/> pending calls of <paramref name="owner"/> up front: a
    /// component that schedules a call in every life (a pooled copy's timed return, a body's removal)
    /// then allocates nothing on its first.
    /// </summary>
    public void Reserve(Component owner, int calls)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentOutOfRangeException.ThrowIfNegative(calls);
        var list = owner.DelayedCalls ??= new List<DelayedCall>(calls);
        if (list.Capacity < calls) list.Capacity = calls;
    }

    /// <summary>
    /// Makes <paramref name="calls"/> spare calls up front (calls add up), so that many more can wait at
    /// once during play without the scheduler making new ones: for a pool whose copies each wait for
    /// their timed return.
    /// </summary>
    public void Reserve(int calls)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(calls);
        for (int i = 0; i < calls; i++) _free.Push(new DelayedCall());
        int room = _calls.Count + _added.Count + _free.Count;
        if (_calls.Capacity < room) _calls.Capacity = room;
    }

    internal void Cancel(Component owner, string? name)
    {
        var list = owner.DelayedCalls;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (name != null && list[i].Name != name) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        var list = owner.DelayedCalls;
        if (list == null) return false;
        foreach (var c in list) if (!c.Cancelled && c.Name == name) return true;
        return false;
    }

    internal void CancelAllOf(Component owner) => Cancel(owner, null);

    internal void Update()
    {
        if (_calls.Count == 0 && _added.Count == 0) return;
        _updating = true;
        float now = _world.Time.Time;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || now + 1e-6f < c.Due) continue;
            if (c.Rate > 0) c.Due += c.Rate;
            else { c.Cancelled = true; c.Owner.DelayedCalls?.Remove(c); }
            try { c.Action(); }
            catch (Exception ex) when (!_world.Options.RethrowExceptions)
            {
                // The message is built only when something failed: delayed calls fire many times a frame.
                _world.Log.Error($"Delayed call '{c.Name}' of {c.Owner.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        _updating = false;
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (!_calls[i].Cancelled) continue;
            _free.Push(_calls[i]);
            _calls.RemoveAt(i);
        }
        if (_added.Count > 0) { _calls.AddRange(_added); _added.Clear(); }
    }
}
