using System.Runtime.CompilerServices;
using Kestrow.Common;
using Vandrel.Engine;

namespace Kestrow.Databases;

/// <summary>
/// A <see cref="TrackableValue{T}"/> bound to a key of the save store of the current world, for int,
/// float, bool and text. With <c>alwaysLoad</c> every read goes to the store; with <c>alwaysSave</c> every
/// write is stored at once (the store file is written at the end of the frame).
/// </summary>
/// <remarks>
/// The change test compares with the value last written through this container in this run (the default
/// at first), not with the stored value: after a relaunch, the first write of a stored non-default value
/// still raises <c>Changed</c>.
/// </remarks>
public class DataContainer<T> : TrackableValue<T>
{
    private T _value = default!;
    private readonly string _key;
    private readonly T _defaultValue;
    private bool _wasLoad;
    private readonly bool _alwaysLoad;
    private readonly bool _alwaysSave;

    public DataContainer(string key, T defaultValue, bool alwaysLoad = true, bool alwaysSave = true) : base(defaultValue)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException($"A saved {typeof(T).Name} value needs a key.", nameof(key));
        if (typeof(T) != typeof(int) && typeof(T) != typeof(float) && typeof(T) != typeof(bool) && typeof(T) != typeof(string))
            throw new NotSupportedException($"Saved value '{key}' has type {typeof(T).Name}; the save store holds int, float, bool and text.");
        _key = key;
        _defaultValue = defaultValue;
        _alwaysLoad = alwaysLoad;
        _alwaysSave = alwaysSave;
    }

    public string Key => _key;

    public override T Value
    {
        get
        {
            if (_alwaysLoad) return Read();
            if (!_wasLoad)
            {
                Load();
                _wasLoad = true;
            }
            return _value;
        }
        set
        {
            base.Value = value;
            _value = value;
            if (_alwaysSave) Save();
        }
    }

    /// <summary>True when the save store holds an entry under the key (the name is kept as it is known).</summary>
    public bool IsEmpty => Store.HasKey(_key);

    /// <summary>Deletes the key from the store; the values in memory stay.</summary>
    public void Clear() => Store.DeleteKey(_key);

    /// <summary>Writes this container's own copy (the zero value if it was never written in this run).</summary>
    public void Save()
    {
        var store = Store;
        if (typeof(T) == typeof(int)) store.SetInt(_key, Unsafe.As<T, int>(ref _value));
        else if (typeof(T) == typeof(float)) store.SetFloat(_key, Unsafe.As<T, float>(ref _value));
        else if (typeof(T) == typeof(bool)) store.SetBool(_key, Unsafe.As<T, bool>(ref _value));
        else store.SetString(_key, (_value as string) ?? "");
    }

    /// <summary>Sets this container's own copy from the store, or to the default when the store has none.</summary>
    public void Load() => _value = Read();

    private T Read()
    {
        var store = Store;
        if (!store.HasKey(_key)) return _defaultValue;
        T fallback = _defaultValue;
        if (typeof(T) == typeof(int)) { int v = store.GetInt(_key, Unsafe.As<T, int>(ref fallback)); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = store.GetFloat(_key, Unsafe.As<T, float>(ref fallback)); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = store.GetBool(_key, Unsafe.As<T, bool>(ref fallback)); return Unsafe.As<bool, T>(ref v); }
        return (T)(object)store.GetString(_key, (fallback as string) ?? "");
    }

    private static SaveStore Store => World.Current.SaveStore;
}
