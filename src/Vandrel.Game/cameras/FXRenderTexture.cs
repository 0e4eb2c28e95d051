using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>An interface image that shows an effect camera's picture while a play of its kind runs.</summary>
public class FXRenderTexture : SmartScript
{
    public FXRenderTextureType? type;

    /// <summary>Sets the texture of the raw image on this entity.</summary>
    public RenderTexture? RenderTexture
    {
        set
        {
            var image = Get<RawImage>(canBeNull: false)!;
            image.Texture = value;
        }
    }
}
