using Vandrel.Engine;

namespace Kestrow.Core;

/// <summary>
/// Where the framework's static entry points keep what they hold: one instance of a state class per
/// world, made on first use and dropped with the world. Each static class declares a private nested
/// state class and reads it through <see cref="Of{T}"/>, so nothing of one world is visible from another
/// and a fresh world starts clean without a reset list.
/// </summary>
public static class WorldState
{
    /// <summary>The current world's instance of <typeparamref name="T"/>.</summary>
    public static T Of<T>() where T : class, new() => World.Current.GetOrAddService(static _ => new T());

    /// <summary>The current world's instance, or null when this thread has no world yet.</summary>
    public static T? IfAny<T>() where T : class, new() => World.HasCurrent ? Of<T>() : null;
}
