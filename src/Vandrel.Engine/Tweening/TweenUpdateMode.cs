namespace Vandrel.Engine;

/// <summary>When a tween advances within the frame.</summary>
public enum TweenUpdateMode
{
    /// <summary>After routines and delayed calls, before the after-frame calls.</summary>
    Normal,
    /// <summary>After the after-frame calls.</summary>
    Late,
    /// <summary>Inside every physics step, by the fixed step.</summary>
    Fixed,
    /// <summary>Only through <see cref="TweenEngine.ManualUpdate(float, float)"/>.</summary>
    Manual,
}
