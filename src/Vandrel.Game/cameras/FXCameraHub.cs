using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Plays an effect kind on the first effect camera of the scene that has it.</summary>
public class FXCameraHub : SmartScript
{
    public const string NoCameraMessage = "There is no camera which supports type: ";

    public FXCamera[] _cameras = Array.Empty<FXCamera>();

    protected override void OnEnabled() => _cameras = Finds<FXCamera>();

    /// <summary>Plays <paramref name="type"/>; throws when no camera of the scene supports it.</summary>
    public void PlayFX(FXRenderTextureType type)
    {
        for (int i = 0; i < _cameras.Length; i++)
        {
            var camera = _cameras[i];
            if (camera.IsAlive() && camera.HasType(type))
            {
                camera.PlayFX(type);
                return;
            }
        }
        throw new InvalidOperationException(NoCameraMessage + type?.name);
    }
}
