using Vandrel.Engine;

/// <summary>Asks the camera on its entity to keep a depth texture of the scene, for shaders that read scene depth.</summary>
public class DepthTexture : Component
{
    public Camera? cam;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>();
        if (cam == null)
        {
            World.Log.Error($"DepthTexture on '{Entity.Name}' has no Camera on its entity.");
            return;
        }
        cam.DepthTextureMode = true;
    }
}
