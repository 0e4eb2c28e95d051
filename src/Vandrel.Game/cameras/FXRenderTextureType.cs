using Kestrow.Utilities;

namespace Kestrow;

/// <summary>A kind of effect shown through an effect camera, with how long one play stays visible. Kinds are compared by identity.</summary>
public class FXRenderTextureType : SingletonData<FXRenderTextureType>
{
    /// <summary>The asset's name, used in messages.</summary>
    public string name = "";
    /// <summary>Seconds of game time one play stays visible.</summary>
    public float lifetime;

    public override string ToString() => name;
}
