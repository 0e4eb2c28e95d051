using Kestrow;
using Kestrow.Utilities;

/// <summary>Plays an effect kind through the scene's <see cref="FXCameraHub"/> whenever its entity is switched on (a win effect, for instance).</summary>
public class PlayFXOnEnable : SmartScript
{
    public FXRenderTextureType? _type;

    protected override void OnEnabled() => FXPlayback.Play(this, _type);
}
