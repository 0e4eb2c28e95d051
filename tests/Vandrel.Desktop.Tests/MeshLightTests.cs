using System.Numerics;
using Vandrel.Desktop.Drawing;

namespace Vandrel.Desktop.Tests;

/// <summary>The light the merged geometry bakes into each vertex's colour bytes.</summary>
public class MeshLightTests
{
    private static (byte R, byte G, byte B, byte A) Bytes(uint packed) =>
        ((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));

    [Theory]
    // rgb, alpha -> the bytes in memory order (red first, as raylib's colour attribute reads them)
    [InlineData(1f, 0.5f, 0f, 1f, 255, 128, 0, 255)]
    [InlineData(0f, 0f, 1f, 0.25f, 0, 0, 255, 64)]
    [InlineData(2f, -1f, 0.5f, 3f, 255, 0, 128, 255)] // over-bright and negative light clamp
    public void Colours_are_packed_red_first_and_clamped(float r, float g, float b, float a, int er, int eg, int eb, int ea) =>
        Assert.Equal(((byte)er, (byte)eg, (byte)eb, (byte)ea), Bytes(MeshLight.Pack(new Vector3(r, g, b), a)));

    [Theory]
    // normal -> brightness of a white vertex under a sun shining straight down (0.6) over ambient 0.2
    [InlineData(0f, 1f, 0f, 0.8f)]   // facing the sun: ambient and the whole sun
    [InlineData(0f, -1f, 0f, 0.2f)]  // facing away: ambient only
    [InlineData(1f, 0f, 0f, 0.32f)]  // side on: ambient and the rim
    [InlineData(0.6f, 0.8f, 0f, 0.704f)] // partly towards it: ambient, 0.8 of the sun and a little rim
    public void The_side_facing_the_sun_is_lit(float nx, float ny, float nz, float brightness)
    {
        var light = new MeshLight(new Vector3(0, -5, 0), new Vector3(0.6f), new Vector3(0.2f));
        var shaded = Bytes(light.Shade(Vector3.One, 1f, new Vector3(nx, ny, nz)));
        byte expected = (byte)MathF.Round(brightness * 255f);
        Assert.InRange(shaded.R, expected - 1, expected + 1);
        Assert.Equal(shaded.R, shaded.G);
        Assert.Equal(255, shaded.A);
    }

    [Theory]
    // scale of the shape -> the world normal of the unit-shape normal (1, 1, 0) / √2
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f)]   // squashed to half its height: the side faces more upwards
    [InlineData(2f, 1f, 1f, 0.5f, 1f)]     // stretched twice as wide: the same
    [InlineData(-1f, 1f, 1f, -1f, 1f)]     // mirrored: still outwards
    public void Normals_stay_square_to_the_surface_of_a_scaled_shape(float sx, float sy, float sz, float ex, float ey)
    {
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var row0 = new Vector3(m.M11, m.M12, m.M13);
        var row1 = new Vector3(m.M21, m.M22, m.M23);
        var row2 = new Vector3(m.M31, m.M32, m.M33);
        var c0 = Vector3.Cross(row1, row2);
        var w = MeshStream.WorldNormal(Vector3.Normalize(new Vector3(1, 1, 0)), c0, Vector3.Cross(row2, row0), Vector3.Cross(row0, row1), Vector3.Dot(row0, c0));
        var expected = Vector3.TransformNormal(Vector3.Normalize(new Vector3(ex, ey, 0)), Matrix4x4.CreateFromYawPitchRoll(0.3f, 0f, 0f));
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(w)) < 1e-5f, $"expected {expected}, got {Vector3.Normalize(w)}");

        // The normal stays square to the surface: to a tangent of the unit shape, (1, -1, 0), carried by the matrix.
        var tangent = Vector3.TransformNormal(new Vector3(1, -1, 0), m);
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(w), tangent)) < 1e-5f);
    }
}
