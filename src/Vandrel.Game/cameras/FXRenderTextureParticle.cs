using Kestrow.Utilities;

namespace Kestrow;

/// <summary>An effect entity under an effect camera: switched on (and so restarted) while a play of its kind runs.</summary>
public class FXRenderTextureParticle : SmartScript
{
    public FXRenderTextureType? type;
}
