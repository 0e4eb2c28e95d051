using System.Numerics;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// The camera's view as the window draws it (a perspective that reaches from just in front of the
/// camera to far beyond any scene): which bounding spheres it sees, and how many pixels they span.
/// </summary>
internal readonly struct DrawView
{
    private static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;

    /// <summary>Radius of the sphere around each unit shape (box 1³, sphere Ø1, capsule Ø1×2, ...), by shape.</summary>
    public static readonly float[] UnitRadius = BuildUnitRadius();

    private readonly Vector3 _eye, _forward;
    // Inward normals of the four side planes, through the eye.
    private readonly Vector3 _left, _right, _top, _bottom;
    private readonly float _focalPixels;
    private readonly bool _all;

    public static DrawView Everything => new(all: true);

    private DrawView(bool all) : this() => _all = all;

    public DrawView(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanHalfV, float tanHalfH, float focalPixels)
    {
        _eye = eye;
        _forward = forward;
        _focalPixels = focalPixels;
        _all = false;
        _left = Vector3.Normalize(right + forward * tanHalfH);
        _right = Vector3.Normalize(-right + forward * tanHalfH);
        _bottom = Vector3.Normalize(up + forward * tanHalfV);
        _top = Vector3.Normalize(-up + forward * tanHalfV);
    }

    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var d = centre - _eye;
        depth = Vector3.Dot(d, _forward);
        if (_all) return true;
        return depth > -radius
            && Vector3.Dot(d, _left) > -radius && Vector3.Dot(d, _right) > -radius
            && Vector3.Dot(d, _top) > -radius && Vector3.Dot(d, _bottom) > -radius;
    }

    public int Level(float radius, float depth)
    {
        if (_all || depth <= radius) return 0;
        float pixels = radius * _focalPixels / depth;
        return pixels >= MeshDrawer.Level0Pixels ? 0 : pixels >= MeshDrawer.Level1Pixels ? 1 : pixels >= MeshDrawer.Level2Pixels ? 2 : 3;
    }

    private static float[] BuildUnitRadius()
    {
        var r = new float[ShapeCount];
        r[(int)PrimitiveShape.Box] = MathF.Sqrt(3f) * 0.5f;
        r[(int)PrimitiveShape.Sphere] = 0.5f;
        r[(int)PrimitiveShape.Capsule] = 1f;
        r[(int)PrimitiveShape.Cylinder] = MathF.Sqrt(0.5f);
        r[(int)PrimitiveShape.Plane] = MathF.Sqrt(0.5f);
        r[(int)PrimitiveShape.Cone] = MathF.Sqrt(0.5f);
        return r;
    }

    /// <summary>The view of the context's camera, or one that sees everything when there is none.</summary>
    public static DrawView Of(DrawContext ctx)
    {
        if (ctx.Camera == null || ctx.ScreenHeight <= 0 || ctx.ScreenWidth <= 0) return Everything;
        var t = ctx.Camera.Transform;
        float tanHalf = MathF.Tan(ctx.Camera.FieldOfView * MathF.PI / 360f);
        float aspect = (float)ctx.ScreenWidth / ctx.ScreenHeight;
        return new DrawView(t.Position, t.Forward, t.Right, t.Up, tanHalf, tanHalf * aspect, ctx.ScreenHeight * 0.5f / tanHalf);
    }
}
