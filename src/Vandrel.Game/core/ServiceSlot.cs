using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// A cached reference to a scene-wide service for <see cref="CommonGameplayFacade"/>. The reference is
/// kept in the current world (the slot itself holds none), used while its component lives, and searched
/// again once it is destroyed (as after a scene load).
/// </summary>
public sealed class ServiceSlot<T> where T : class
{
    private static int _slots;
    private readonly int _index = Interlocked.Increment(ref _slots) - 1;

    /// <summary>The references of one world, one place per slot ever made.</summary>
    private sealed class Table
    {
        public object?[] Values = new object?[64];
    }

    /// <summary>The stored service when it is still live, else the result of <paramref name="find"/> (stored, even when null).</summary>
    public T? Get(Func<T?> find)
    {
        if (!World.HasCurrent) return null;
        var values = ValuesOf(World.Current);
        var value = (T?)values[_index];
        if (IsLive(value)) return value;
        value = find();
        // The search may have added slots (a created service registering itself): look the table up again.
        ValuesOf(World.Current)[_index] = value;
        return value;
    }

    /// <summary>The stored service when it is still live; never searches.</summary>
    public T? Peek
    {
        get
        {
            if (!World.HasCurrent) return null;
            var value = (T?)ValuesOf(World.Current)[_index];
            return IsLive(value) ? value : null;
        }
    }

    public void Set(T? value)
    {
        if (World.HasCurrent) ValuesOf(World.Current)[_index] = value;
    }

    public void Clear() => Set(null);

    private object?[] ValuesOf(World world)
    {
        var table = world.GetOrAddService(static _ => new Table());
        if (table.Values.Length <= _index) Array.Resize(ref table.Values, Math.Max(_index + 1, table.Values.Length * 2));
        return table.Values;
    }

    private static bool IsLive(T? value)
    {
        if (value == null) return false;
        if (value is not Component c) return true;
        return !c.IsDestroyed && !c.Entity.IsDestroyed && c.World == World.Current;
    }
}
