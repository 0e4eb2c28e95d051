namespace Kestrow.Platform;

/// <summary>
/// Platform pieces the framework needs that the engine does not offer yet: physics queries, the tween
/// engine's kill-by-target, the interface raycast and the target frame rate. Each is optional; while
/// one is missing the framework behaves as if the query found nothing.
/// INTEGRATION SEAM: set these from the host (or replace the calls) once the engine provides them.
/// </summary>
public static class GamePlatform
{
    /// <summary>Raycasts and box overlaps against colliders.</summary>
    public static IPhysicsQueries? Physics { get; set; }

    /// <summary>The tween engine's operations on tweens by target and all at once.</summary>
    public static ITweenService? Tweens { get; set; }

    /// <summary>Whether the pointer is over an interface element.</summary>
    public static IInterfaceRaycaster? InterfaceRaycaster { get; set; }

    /// <summary>Frames per second the host should aim for; -1 for the host's own choice.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    internal static void Reset()
    {
        Physics = null;
        Tweens = null;
        InterfaceRaycaster = null;
        TargetFrameRate = -1;
    }
}
