using System.Numerics;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// The scene's light as the merged geometry applies it to each vertex: a sun (direction it shines
/// towards, colour times intensity), an ambient term and a faint rim that brightens sides facing
/// away from the vertical. Vertices with a zero normal are unlit and keep their own colour.
/// </summary>
internal readonly struct MeshLight
{
    public const float Rim = 0.12f;

    private readonly Vector3 _towardsLight, _color, _ambient;

    public MeshLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        float l2 = direction.LengthSquared();
        _towardsLight = l2 > 1e-20f ? -direction / MathF.Sqrt(l2) : Vector3.UnitY;
        _color = color;
        _ambient = ambient;
    }

    /// <summary>The colour of a vertex of <paramref name="albedo"/> (0..1) with the unit normal <paramref name="n"/>, packed as RGBA bytes.</summary>
    public uint Shade(Vector3 albedo, float alpha, Vector3 n)
    {
        float diffuse = MathF.Max(Vector3.Dot(n, _towardsLight), 0f);
        float rim = Rim * (1f - MathF.Abs(n.Y));
        var rgb = albedo * (_ambient + _color * diffuse + new Vector3(rim));
        return Pack(rgb, alpha);
    }

    /// <summary>RGBA bytes in memory order, as raylib's colour attribute reads them; channels clamped to 0..1.</summary>
    public static uint Pack(Vector3 rgb, float alpha)
    {
        var c = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
        uint a = (uint)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
        return (uint)c.X | (uint)c.Y << 8 | (uint)c.Z << 16 | a << 24;
    }
}
