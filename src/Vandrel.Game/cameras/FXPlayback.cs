using Kestrow;
using Vandrel.Engine;

/// <summary>How the scene's effect triggers reach the <see cref="FXCameraHub"/>: a missing hub, kind or camera is logged, never thrown into the caller.</summary>
internal static class FXPlayback
{
    public static void Play(Component caller, FXRenderTextureType? type)
    {
        var world = caller.World;
        if (type == null)
        {
            world.Log.Error($"{caller.GetType().Name} on '{caller.Entity.Name}' has no effect kind to play.");
            return;
        }
        var hub = world.FindFirst<FXCameraHub>();
        if (hub == null)
        {
            world.Log.Error($"{caller.GetType().Name} on '{caller.Entity.Name}' cannot play '{type}': the scene has no FXCameraHub.");
            return;
        }
        try { hub.PlayFX(type); }
        catch (InvalidOperationException ex)
        {
            world.Log.Error($"{caller.GetType().Name} on '{caller.Entity.Name}': {ex.Message}");
        }
    }
}
