namespace Vandrel.Engine;

/// <summary>
/// An engine service that takes part in the frame without being a component (the interface's
/// pointer events, camera blending, audio). Systems run in the order they were added.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Right after the input snapshot, before first-frame calls.</summary>
    void EarlyUpdate() { }
    /// <summary>After the after-frame calls and late tweens, before the destruction queue.</summary>
    void LateFrame() { }
}
