using Kestrow.Utilities;

namespace Kestrow.UI;

/// <summary>Finish-window timing.</summary>
public class UISettings : SingletonData<UISettings>
{
    /// <summary>Real-time seconds before the win window opens.</summary>
    public float winWindowOpenDelay = 1f;
    /// <summary>Real-time seconds before the lose window opens.</summary>
    public float loseWindowOpenDelay = 1f;
}
