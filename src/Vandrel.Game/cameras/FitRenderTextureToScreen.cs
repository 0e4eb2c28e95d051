using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Keeps the render texture of the effect camera on its entity in the screen's proportions, so the
/// interface pictures that stretch it over the screen show round effects at any window size. On a size
/// change the camera gets a new texture (its longer side at most <see cref="maxSide"/> pixels) and every
/// picture of the effect camera shows that one.
/// </summary>
public class FitRenderTextureToScreen : SmartScript
{
    public int maxSide = 1024;
    private int _screenVersion = -1;

    protected override void OnStart() => FitIfNeeded();

    protected override void OnUpdate() => FitIfNeeded();

    private void FitIfNeeded()
    {
        var screen = World.Screen;
        if (screen.Version == _screenVersion) return;
        _screenVersion = screen.Version;
        var camera = Get<Camera>();
        if (camera == null)
        {
            World.Log.Error($"FitRenderTextureToScreen on '{Entity.Name}' has no Camera on its entity.");
            return;
        }
        float scale = MathF.Min(1f, (float)Math.Max(1, maxSide) / Math.Max(screen.Width, screen.Height));
        int width = Math.Max(1, (int)MathF.Round(screen.Width * scale));
        int height = Math.Max(1, (int)MathF.Round(screen.Height * scale));
        var old = camera.TargetTexture;
        if (old != null && old.Width == width && old.Height == height) return;
        var texture = new RenderTexture(width, height, old?.Name ?? Entity.Name);
        camera.TargetTexture = texture;
        var effects = Get<FXCamera>();
        if (effects == null) return;
        for (int i = 0; i < effects._textures.Length; i++)
            if (effects._textures[i].IsAlive()) effects._textures[i].RenderTexture = texture;
    }
}
