using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The scene's sun: light comes along the entity's forward.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.35f, 0.37f, 0.42f);

    public Vector3 Direction => Transform.Forward;
}
