using Vandrel.Engine;

namespace Kestrow.Utilities;

public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<Camera> MainCameraSlot = new();

    /// <summary>
    /// The camera on the entity that carries <see cref="MainCameraMark"/> (null when the scene has no mark,
    /// or the marked entity no camera). Off-screen cameras (the effect camera) are never taken for it.
    /// </summary>
    public static Camera? _mainCamera => MainCameraSlot.Get(static () => World.Current.FindFirst<MainCameraMark>()?.GetComponent<Camera>());

    /// <summary>
    /// <see cref="_mainCamera"/>; in scenes without a mark the engine's main screen camera, or, before any
    /// camera is enabled, the first camera found. What callers that need the camera the player looks through use.
    /// </summary>
    public static Camera? MainCameraOrScreenCamera
    {
        get
        {
            var marked = _mainCamera;
            if (marked != null || !World.HasCurrent) return marked;
            var world = World.Current;
            return Camera.Main(world) ?? world.FindFirst<Camera>();
        }
    }
}
