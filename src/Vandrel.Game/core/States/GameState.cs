namespace Kestrow.Core;

/// <summary>Base of every game state that a <see cref="GameStateMachine"/> keeps in its history.</summary>
public abstract class GameState
{
    /// <summary>The class name without its namespace, for example <c>WinState</c>.</summary>
    public override string ToString()
    {
        var full = GetType().FullName ?? GetType().Name;
        int dot = full.LastIndexOf('.');
        return dot < 0 ? full : full[(dot + 1)..];
    }

    /// <summary>Whether the state may directly follow a state of its own type.</summary>
    public virtual bool CanRepeat => false;

    /// <summary>Runs when the state has been pushed, before the subscribers hear of it.</summary>
    public virtual void Action() { }

    /// <summary>True when the exact run-time type is <typeparamref name="T"/> (a subclass does not count).</summary>
    public bool Is<T>() where T : GameState => GetType() == typeof(T);
}
