/// <summary>
/// The native side of the Android build as the game sees it: the activity object whose methods the channel
/// SDK calls by name. On a device it is the player activity; on the desktop <see cref="DesktopNativeSdk"/>
/// stands in for it.
/// </summary>
public interface INativeChannel
{
    /// <summary>Calls a native method that returns nothing.</summary>
    void Call(string method, params object[] args);

    /// <summary>Calls a native method without arguments that returns a value.</summary>
    T Call<T>(string method);
}

/// <summary>Where the Android interface finds the application's current activity (none outside a device build).</summary>
public static class NativeActivity
{
    private sealed class Held { public INativeChannel? Current; }

    public static INativeChannel? Current
    {
        get => Kestrow.Core.WorldState.IfAny<Held>()?.Current;
        set => Kestrow.Core.WorldState.Of<Held>().Current = value;
    }
}
