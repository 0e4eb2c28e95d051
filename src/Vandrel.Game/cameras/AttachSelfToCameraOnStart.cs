using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Cameras;

/// <summary>When the scene starts, moves its entity under the main camera: at the camera itself, or at <see cref="swift"/> in the camera's space.</summary>
public class AttachSelfToCameraOnStart : Component
{
    public bool _isZeroLocalPosition = true;
    public Vector3 swift;

    protected override void OnStart()
    {
        // Off-screen cameras (the effect camera) are never the one meant here.
        var camera = CommonGameplayFacade.MainCameraOrScreenCamera;
        if (camera == null)
        {
            World.Log.Warning($"AttachSelfToCameraOnStart on '{Entity.Name}': the scene has no camera to attach to.");
            return;
        }
        Transform.SetParent(camera.Transform, true);
        Transform.LocalPosition = _isZeroLocalPosition ? Vector3.Zero : swift;
    }
}
