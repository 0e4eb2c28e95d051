using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A perspective camera at its entity's transform, looking along its forward (+Z).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 500f;
    public Color Background = new(0.45f, 0.62f, 0.8f);
    /// <summary>Higher draws later; the highest enabled camera is the main one.</summary>
    public int Depth;

    /// <summary>The enabled camera with the highest depth, or null.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        var list = world.FindAll<Camera>();
        foreach (var c in list)
            if (c.Enabled && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }
}
