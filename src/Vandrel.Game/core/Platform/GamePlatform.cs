namespace Kestrow.Platform;

/// <summary>
/// Platform pieces the framework needs that the engine does not offer yet: the interface raycast and
/// the target frame rate. Each is optional; while one is missing the framework behaves as if the query
/// found nothing. Physics queries go to the world's own <c>Physics</c>.
/// INTEGRATION SEAM: set these from the host (or replace the calls) once the engine provides them.
/// </summary>
public static class GamePlatform
{
    private sealed class Seams
    {
        public IInterfaceRaycaster? InterfaceRaycaster;
        public int TargetFrameRate = -1;
    }

    /// <summary>Whether the pointer is over an interface element (in the current world).</summary>
    public static IInterfaceRaycaster? InterfaceRaycaster
    {
        get => Kestrow.Core.WorldState.IfAny<Seams>()?.InterfaceRaycaster;
        set => Kestrow.Core.WorldState.Of<Seams>().InterfaceRaycaster = value;
    }

    /// <summary>Frames per second the host should aim for; -1 for the host's own choice.</summary>
    public static int TargetFrameRate
    {
        get => Kestrow.Core.WorldState.IfAny<Seams>()?.TargetFrameRate ?? -1;
        set => Kestrow.Core.WorldState.Of<Seams>().TargetFrameRate = value;
    }
}
