namespace Kestrow.Common;

/// <summary>
/// A value that raises <see cref="Changed"/> (with the new value) when it is set to a different one.
/// Its first value can come lazily from a producer, run once on the first read or write.
/// Equality is the type's own: exact for numbers and flags (two NaNs are equal), by value for text.
/// </summary>
public class TrackableValue<T>
{
    public event Action<T>? Changed;

    private T _value;
    private readonly Func<T>? _firstGet;
    private bool _firstGetExecuted;

    public TrackableValue(T value, Func<T>? firstGet = null)
    {
        _value = value;
        _firstGet = firstGet;
    }

    public virtual T Value
    {
        get
        {
            RunFirstGet();
            return _value;
        }
        set
        {
            RunFirstGet();
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            Changed?.Invoke(value);
        }
    }

    private void RunFirstGet()
    {
        if (_firstGet == null || _firstGetExecuted) return;
        _firstGetExecuted = true;
        _value = _firstGet();
    }

    public override string ToString() => Value?.ToString() ?? "";
}
