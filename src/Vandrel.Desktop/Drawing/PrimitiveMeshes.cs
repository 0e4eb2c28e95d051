using System.Numerics;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>The vertices (unit shape space) and triangles of one primitive mesh.</summary>
internal sealed class Geometry
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required ushort[] Indices { get; init; }
    /// <summary>Per triangle, its winding normal n = (b - a) × (c - a) and n · a: a point e sees its front when n · e ≥ n · a.</summary>
    public required Vector4[] Planes { get; init; }
    public int VertexCount => Positions.Length;
}

/// <summary>
/// Low-poly unit meshes for the engine's primitive shapes, built once, each in <see cref="Levels"/>
/// levels of detail: the full mesh for shapes that are large on screen and coarser ones for small
/// and distant shapes, where the extra triangles would not show. Sizes match <see cref="PrimitiveShape"/>:
/// box 1³, sphere Ø1, capsule Ø1×2, cylinder Ø1×1, cone Ø1×1, plane 1×1. They stay on the CPU:
/// <see cref="MeshDrawer"/> places copies of them in the frame's shared vertex buffers.
/// </summary>
internal sealed class PrimitiveMeshes
{
    /// <summary>Levels of detail per shape: 0 is the finest.</summary>
    public const int Levels = 4;

    private static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;
    private readonly Geometry[] _meshes = new Geometry[ShapeCount * Levels];

    public PrimitiveMeshes()
    {
        // Smooth normals (the light blended between vertices) keep coarse spheres round on screen; the
        // silhouette is what gives a coarse level away, so the levels follow the size on screen (see MeshDrawer).
        Set(PrimitiveShape.Box, Box(), Box(), Box(), Box());
        Set(PrimitiveShape.Sphere, Sphere(12, 8), Sphere(8, 6), Sphere(6, 4), Sphere(5, 4));
        Set(PrimitiveShape.Capsule, Capsule(12, 4), Capsule(8, 2), Capsule(6, 2), Capsule(5, 1));
        Set(PrimitiveShape.Cylinder, Cylinder(12), Cylinder(8), Cylinder(6), Cylinder(5));
        Set(PrimitiveShape.Plane, Plane(), Plane(), Plane(), Plane());
        Set(PrimitiveShape.Cone, Cone(12), Cone(8), Cone(6), Cone(5));
    }

    private void Set(PrimitiveShape shape, params Builder[] levels)
    {
        for (int i = 0; i < Levels; i++) _meshes[(int)shape * Levels + i] = levels[i].Build();
    }

    public Geometry this[PrimitiveShape shape, int level] => _meshes[(int)shape * Levels + level];

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        public ushort Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(Vector3.Normalize(n));
            return (ushort)(Positions.Count - 1);
        }

        /// <summary>Adds a triangle, wound counter-clockwise as seen from the side its normal faces.</summary>
        public void Triangle(ushort a, ushort b, ushort c)
        {
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            var avg = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(n, avg) < 0) (b, c) = (c, b);
            Indices.Add(a); Indices.Add(b); Indices.Add(c);
        }

        public void Quad(ushort a, ushort b, ushort c, ushort d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Geometry Build()
        {
            var planes = new Vector4[Indices.Count / 3];
            for (int t = 0; t < planes.Length; t++)
            {
                var a = Positions[Indices[3 * t]];
                var n = Vector3.Cross(Positions[Indices[3 * t + 1]] - a, Positions[Indices[3 * t + 2]] - a);
                planes[t] = new Vector4(n, Vector3.Dot(n, a));
            }
            return new() { Positions = Positions.ToArray(), Normals = Normals.ToArray(), Indices = Indices.ToArray(), Planes = planes };
        }
    }

    private static Builder Box()
    {
        var b = new Builder();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            var i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            var i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            var i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b;
    }

    // Spheres and capsules share their seam and pole vertices (nothing is textured), so a ring holds
    // `slices` vertices and a pole one: about a third fewer vertices for the same triangles.

    private static Builder Sphere(int slices, int stacks)
    {
        var b = new Builder();
        var top = b.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        var rings = new List<ushort[]>();
        for (int i = 1; i < stacks; i++) rings.Add(Ring(b, slices, MathF.PI * i / stacks, 0f));
        var bottom = b.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        Cover(b, top, bottom, rings, slices);
        return b;
    }

    /// <summary>A ring of a unit-diameter sphere at polar angle <paramref name="phi"/>, raised by <paramref name="lift"/>.</summary>
    private static ushort[] Ring(Builder b, int slices, float phi, float lift)
    {
        var ring = new ushort[slices];
        for (int j = 0; j < slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
            ring[j] = b.Vertex(n * 0.5f + new Vector3(0, lift, 0), n);
        }
        return ring;
    }

    /// <summary>Fans from the poles to the first and last rings, and bands between neighbouring rings.</summary>
    private static void Cover(Builder b, ushort top, ushort bottom, List<ushort[]> rings, int slices)
    {
        for (int j = 0; j < slices; j++)
        {
            int k = (j + 1) % slices;
            b.Triangle(top, rings[0][j], rings[0][k]);
            for (int i = 0; i + 1 < rings.Count; i++) b.Quad(rings[i][j], rings[i + 1][j], rings[i + 1][k], rings[i][k]);
            b.Triangle(bottom, rings[^1][k], rings[^1][j]);
        }
    }

    private static Builder Capsule(int slices, int capRings)
    {
        // Hemispheres of radius 0.5 centred at y = +0.5 and y = -0.5; their equators bound the straight part.
        var b = new Builder();
        var top = b.Vertex(new Vector3(0, 1f, 0), Vector3.UnitY);
        var rings = new List<ushort[]>();
        for (int i = 1; i <= capRings; i++) rings.Add(Ring(b, slices, MathF.PI / 2 * i / capRings, 0.5f));
        for (int i = 0; i < capRings; i++) rings.Add(Ring(b, slices, MathF.PI / 2 + MathF.PI / 2 * i / capRings, -0.5f));
        var bottom = b.Vertex(new Vector3(0, -1f, 0), -Vector3.UnitY);
        Cover(b, top, bottom, rings, slices);
        return b;
    }

    private static void Disc(Builder b, int slices, float y, float radius, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal);
        var ring = new ushort[slices + 1];
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            ring[j] = b.Vertex(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), normal);
        }
        for (int j = 0; j < slices; j++) b.Triangle(centre, ring[j], ring[j + 1]);
    }

    private static Builder Cylinder(int slices)
    {
        var b = new Builder();
        for (int j = 0; j < slices; j++)
        {
            float t0 = 2 * MathF.PI * j / slices, t1 = 2 * MathF.PI * (j + 1) / slices;
            var n0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var n1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var a = b.Vertex(n0 * 0.5f + new Vector3(0, -0.5f, 0), n0);
            var c = b.Vertex(n1 * 0.5f + new Vector3(0, -0.5f, 0), n1);
            var d = b.Vertex(n1 * 0.5f + new Vector3(0, 0.5f, 0), n1);
            var e = b.Vertex(n0 * 0.5f + new Vector3(0, 0.5f, 0), n0);
            b.Quad(a, c, d, e);
        }
        Disc(b, slices, 0.5f, 0.5f, Vector3.UnitY);
        Disc(b, slices, -0.5f, 0.5f, -Vector3.UnitY);
        return b;
    }

    private static Builder Cone(int slices)
    {
        var b = new Builder();
        float slope = 0.5f; // radius over height
        for (int j = 0; j < slices; j++)
        {
            float t0 = 2 * MathF.PI * j / slices, t1 = 2 * MathF.PI * (j + 1) / slices, tm = (t0 + t1) / 2;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            var a = b.Vertex(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), n0);
            var c = b.Vertex(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), n1);
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), nm);
            b.Triangle(a, c, apex);
        }
        Disc(b, slices, -0.5f, 0.5f, -Vector3.UnitY);
        return b;
    }

    private static Builder Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        var i0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        var i1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        var i2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        var i3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        b.Quad(i0, i1, i2, i3);
        return b;
    }
}
