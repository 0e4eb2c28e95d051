using Vandrel.Engine;

/// <summary>
/// Puts the SDK test scene on the Android interface, talking to <see cref="DesktopNativeSdk"/> through the real
/// message path, and gives the previous interface back when the scene goes.
/// </summary>
public class SdkTestChannel : Component
{
    public int answerDelayMs = 150;

    private SDKInterface? _previous;

    public DesktopNativeSdk? Native { get; private set; }

    protected override void OnCreate()
    {
        _previous = SDKInterface.Instance;
        Native = new DesktopNativeSdk { AnswerDelayMs = answerDelayMs, Observed = World.Log.Info };
        SDKInterface.Instance = new SDKInterfaceAndroid(Native);
        _ = SDKManager.Instance;
    }

    // The native side reports its start once the scene runs, when the panels have set their handlers.
    protected override void OnStart() => Native?.Start();

    protected override void OnDestroyed()
    {
        if (_previous != null) SDKInterface.Instance = _previous;
        if (Native != null) Native.Observed = null;
    }
}
