using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// A cached reference to a scene-wide service for <see cref="CommonGameplayFacade"/>. The stored
/// reference is used while its component lives in the current world; once it is destroyed (as after a
/// scene load) or belongs to an older world, the next read searches again.
/// </summary>
public sealed class ServiceSlot<T> where T : class
{
    private T? _value;

    public ServiceSlot()
    {
        GameStatics.RegisterReset(Clear);
    }

    /// <summary>The stored service when it is still live, else the result of <paramref name="find"/> (stored, even when null).</summary>
    public T? Get(Func<T?> find)
    {
        if (IsLive(_value)) return _value;
        _value = World.HasCurrent ? find() : null;
        return _value;
    }

    /// <summary>The stored service when it is still live; never searches.</summary>
    public T? Peek => IsLive(_value) ? _value : null;

    public void Set(T? value) => _value = value;

    public void Clear() => _value = null;

    private static bool IsLive(T? value)
    {
        if (value == null) return false;
        if (value is not Component c) return true;
        return !c.IsDestroyed && !c.Entity.IsDestroyed && World.HasCurrent && c.World == World.Current;
    }
}
