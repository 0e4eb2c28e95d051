using Vandrel.Engine;

/// <summary>
/// Marks a button the built-in player may press, and how much it wants to: among the visible,
/// interactable marked buttons the highest priority is pressed first.
/// </summary>
public class AutoplayHint : Component
{
    /// <summary>Higher is pressed first (a finished video before a claim, a claim before continue).</summary>
    public int priority;
    /// <summary>Pressed only once per scene load (a claim, so continue follows).</summary>
    public bool oncePerScene;
    /// <summary>Set by the player once pressed.</summary>
    public bool pressed;
}
