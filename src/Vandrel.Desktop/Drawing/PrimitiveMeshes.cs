using System.Numerics;
using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Drawing;

/// <summary>Low-poly unit meshes for the engine's primitive shapes, built once and uploaded to the GPU.
/// Sizes match <see cref="PrimitiveShape"/>: box 1³, sphere Ø1, capsule Ø1×2, cylinder Ø1×1, cone Ø1×1, plane 1×1.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];

    public PrimitiveMeshes()
    {
        _meshes[(int)PrimitiveShape.Box] = Upload(Box());
        _meshes[(int)PrimitiveShape.Sphere] = Upload(Sphere(12, 8));
        _meshes[(int)PrimitiveShape.Capsule] = Upload(Capsule(12, 4));
        _meshes[(int)PrimitiveShape.Cylinder] = Upload(Cylinder(12));
        _meshes[(int)PrimitiveShape.Plane] = Upload(Plane());
        _meshes[(int)PrimitiveShape.Cone] = Upload(Cone(12));
    }

    public Mesh this[PrimitiveShape shape] => _meshes[(int)shape];

    public int TriangleCount(PrimitiveShape shape) => _meshes[(int)shape].TriangleCount;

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

    private static Builder Sphere(int slices, int stacks)
    {
        var b = new Builder();
        var rows = new List<ushort[]>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            var row = new ushort[slices + 1];
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                if (n.LengthSquared() < 1e-6f) n = Vector3.UnitY;
                row[j] = b.Vertex(n * 0.5f, n);
            }
            rows.Add(row);
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                if (i > 0) b.Triangle(rows[i][j], rows[i + 1][j], rows[i][j + 1]);
                if (i < stacks - 1) b.Triangle(rows[i][j + 1], rows[i + 1][j], rows[i + 1][j + 1]);
            }
        return b;
    }

    private static Builder Capsule(int slices, int capRings)
    {
        var b = new Builder();
        var rows = new List<ushort[]>();
        // top hemisphere (centre y=+0.5), then bottom hemisphere (centre y=-0.5); radius 0.5
        for (int half = 0; half < 2; half++)
        {
            for (int i = 0; i <= capRings; i++)
            {
                float phi = half == 0 ? MathF.PI / 2 * i / capRings : MathF.PI / 2 + MathF.PI / 2 * i / capRings;
                float cy = half == 0 ? 0.5f : -0.5f;
                var row = new ushort[slices + 1];
                for (int j = 0; j <= slices; j++)
                {
                    float th = 2 * MathF.PI * j / slices;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                    if (n.LengthSquared() < 1e-6f) n = half == 0 ? Vector3.UnitY : -Vector3.UnitY;
                    row[j] = b.Vertex(n * 0.5f + new Vector3(0, cy, 0), n);
                }
                rows.Add(row);
            }
        }
        for (int i = 0; i < rows.Count - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                bool topPole = i == 0, bottomPole = i == rows.Count - 2;
                if (!topPole) b.Triangle(rows[i][j], rows[i + 1][j], rows[i][j + 1]);
                if (!bottomPole) b.Triangle(rows[i][j + 1], rows[i + 1][j], rows[i + 1][j + 1]);
            }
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

    private static Mesh Upload(Builder b)
    {
        var mesh = new Mesh(b.Positions.Count, b.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < b.Positions.Count; i++) { v[i] = b.Positions[i]; n[i] = b.Normals[i]; }
        for (int i = 0; i < b.Indices.Count; i++) idx[i] = b.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}
