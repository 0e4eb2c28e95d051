using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vandrel.Desktop.Drawing;
using Vandrel.Engine.Tests;

namespace Vandrel.Desktop.Tests;

/// <summary>How the merged geometry is cut into chunks and when each chunk is drawn.</summary>
public class MeshStreamTests
{
    private static unsafe Mesh NativeMesh(int vertices, int indices) => new(vertices, indices / 3)
    {
        Vertices = (float*)NativeMemory.AllocZeroed((nuint)vertices * 12),
        Colors = (byte*)NativeMemory.AllocZeroed((nuint)vertices * 4),
        Indices = (ushort*)NativeMemory.AllocZeroed((nuint)indices * 2),
    };

    private static unsafe void FreeNative(Mesh mesh)
    {
        NativeMemory.Free(mesh.Vertices);
        NativeMemory.Free(mesh.Colors);
        NativeMemory.Free(mesh.Indices);
    }

    /// <summary>Chunks in native memory; every draw records which shapes its triangles came from.</summary>
    private sealed unsafe class Recorder : IChunkBuffers
    {
        public readonly List<(int[] Shapes, bool Flushed)> Draws = new();
        public int Made, Destroyed;

        public Mesh Create(int vertices, int indices)
        {
            Made++;
            return NativeMesh(vertices, indices);
        }

        public void Draw(Mesh mesh, int vertices, int indices, Material material, bool flush)
        {
            // Shapes are added unlit with their number as the red byte: each triangle's first vertex says whose it is.
            var shapes = new int[indices / 3];
            for (int t = 0; t < shapes.Length; t++)
            {
                int v = mesh.Indices[3 * t];
                Assert.InRange(v, 0, vertices - 1);
                shapes[t] = mesh.Colors[4 * v];
            }
            Draws.Add((shapes, flush));
        }

        public void Destroy(Mesh mesh)
        {
            Destroyed++;
            FreeNative(mesh);
        }
    }

    private static readonly Geometry Box = new PrimitiveMeshes()[Engine.PrimitiveShape.Box, 0];
    // Seen from here a unit box at the origin shows three faces: 6 of its 12 triangles, 12 of its 24 vertices.
    private static readonly Vector3 Eye = new(5, 6, 7);
    private const int TrianglesSeen = 6;

    private static void Frame(MeshStream stream, Recorder r, bool drawAsFull, int shapes, List<int> drawnBeforeEnd)
    {
        stream.Begin(Eye, new MeshLight(-Vector3.UnitY, Vector3.One, Vector3.Zero), default, drawAsFull);
        for (int i = 0; i < shapes; i++)
            stream.Add(Box, Matrix4x4.Identity, new Engine.Color((i + 1) / 255f, 0, 0), unlit: true);
        drawnBeforeEnd.Add(r.Draws.Count);
        int calls = stream.Draw();
        Assert.Equal(r.Draws.Count, calls);
    }

    [Theory]
    // chunk vertices, shapes a frame, drawn as each fills -> draws, of them before the pass's end
    // (a box needs room for all 24 of its vertices and uses the 12 it shows)
    [InlineData(30, 5, true, 5, 4)]    // one box a chunk: every chunk but the last goes as the next box comes
    [InlineData(48, 7, true, 3, 2)]    // three a chunk
    [InlineData(48, 3, true, 1, 0)]    // all in one chunk: nothing to send early
    [InlineData(48, 7, false, 3, 0)]   // a pass drawn whole sends nothing before its end
    [InlineData(48, 0, true, 0, 0)]    // an empty pass draws nothing
    public void Every_shape_is_drawn_once_in_the_order_added(int chunkVertices, int shapes, bool drawAsFull, int draws, int early)
    {
        var r = new Recorder();
        var drawnBeforeEnd = new List<int>();
        using (var stream = new MeshStream(r, chunkVertices))
        {
            // A second, smaller frame reuses the chunks and must not draw what the first left in them.
            foreach (int n in new[] { shapes + 4, shapes })
            {
                r.Draws.Clear();
                drawnBeforeEnd.Clear();
                Frame(stream, r, drawAsFull, n, drawnBeforeEnd);
            }
            var expected = Enumerable.Range(1, shapes).SelectMany(s => Enumerable.Repeat(s, TrianglesSeen));
            Assert.Equal(expected, r.Draws.SelectMany(d => d.Shapes));
            Assert.Equal(draws, r.Draws.Count);
            Assert.Equal(early, drawnBeforeEnd[0]);
            // The chunks sent early are flushed to the driver at once; those of the end are left to the caller.
            Assert.All(r.Draws.Take(early), d => Assert.True(d.Flushed));
            Assert.All(r.Draws.Skip(early), d => Assert.False(d.Flushed));
        }
        Assert.Equal(r.Made, r.Destroyed);
    }

    /// <summary>Frames of boxes, each shape opaque or (every third) transparent, given to a placing thread or added directly.</summary>
    private static List<string> PlacedFrames(bool threaded, int chunkVertices, int[] frames)
    {
        var opaqueDraws = new Recorder();
        var transparentDraws = new Recorder();
        var log = new List<string>();
        using (var opaque = new MeshStream(opaqueDraws, chunkVertices))
        using (var transparent = new MeshStream(transparentDraws, chunkVertices))
        {
            using var placer = threaded ? new MeshPlacer(opaque, transparent) : null;
            var light = new MeshLight(-Vector3.UnitY, Vector3.One, Vector3.Zero);
            foreach (int shapes in frames)
            {
                opaqueDraws.Draws.Clear();
                transparentDraws.Draws.Clear();
                opaque.Begin(Eye, light, default, drawAsFull: true);
                transparent.Begin(Eye, light, default, drawAsFull: false);
                placer?.Start(shapes);
                for (int i = 0; i < shapes; i++)
                {
                    var color = new Engine.Color((i + 1) / 255f, 0, 0);
                    bool clear = i % 3 == 2;
                    if (placer != null) placer.Give(Box, Matrix4x4.Identity, color, unlit: true, clear);
                    else (clear ? transparent : opaque).Add(Box, Matrix4x4.Identity, color, unlit: true);
                }
                placer?.Finish();
                int calls = opaque.Draw() + transparent.Draw();
                Assert.Equal(opaqueDraws.Draws.Count + transparentDraws.Draws.Count, calls);
                foreach (var (name, r) in new[] { ("opaque", opaqueDraws), ("transparent", transparentDraws) })
                    log.Add(name + ": " + string.Join(" | ", r.Draws.Select(d => (d.Flushed ? "sent " : "end ") + string.Join(",", d.Shapes.Where((_, t) => t % TrianglesSeen == 0)))));
            }
        }
        Assert.Equal(opaqueDraws.Made, opaqueDraws.Destroyed);
        Assert.Equal(transparentDraws.Made, transparentDraws.Destroyed);
        return log;
    }

    [Theory]
    // chunk vertices, boxes in each frame (growing past the chunks made, then shrinking)
    [InlineData(120, new[] { 40, 25, 70, 3, 0, 41 })]
    [InlineData(30, new[] { 17, 17, 5 })]    // one box a chunk: a new chunk asked for at nearly every shape
    [InlineData(30, new[] { 40, 12, 70 })]   // past the chunks made up front, twice over
    public void A_placing_thread_draws_what_placing_on_the_drawing_thread_draws(int chunkVertices, int[] frames)
    {
        var direct = PlacedFrames(threaded: false, chunkVertices, frames);
        Assert.Equal(direct, PlacedFrames(threaded: true, chunkVertices, frames));
        // The test means something only if chunks are sent during the pass.
        Assert.Contains(direct, line => line.Contains("sent"));
    }

    [Fact]
    public void Placing_a_frame_allocates_nothing_on_the_placing_thread_once_the_chunks_are_made()
    {
        // (The recorder allocates as it records, on the calling thread: that thread's share is the
        // window's, which the render bench counts.)
        var r = new Recorder();
        using var opaque = new MeshStream(r, 120);
        using var transparent = new MeshStream(r, 120);
        using var placer = new MeshPlacer(opaque, transparent);
        var light = new MeshLight(-Vector3.UnitY, Vector3.One, Vector3.Zero);
        long least = long.MaxValue;
        for (int frame = 0; frame < 6 && least != 0; frame++)
        {
            opaque.Begin(Eye, light, default, drawAsFull: true);
            transparent.Begin(Eye, light, default, drawAsFull: false);
            placer.Start(40);
            for (int i = 0; i < 40; i++) placer.Give(Box, Matrix4x4.Identity, Engine.Color.White, unlit: i % 2 == 0, transparent: i % 5 == 0);
            placer.Finish();
            opaque.Draw();
            transparent.Draw();
            r.Draws.Clear();
            // The first frames make the chunks and the placing thread's first calls.
            if (frame >= 2) least = Math.Min(least, placer.LastFrameBytes);
        }
        Assert.Equal(0, least);
    }

    /// <summary>Chunks in native memory that draws nothing: what the stream itself allocates, alone.</summary>
    private sealed unsafe class NativeOnly : IChunkBuffers
    {
        public int Made, Destroyed;

        public Mesh Create(int vertices, int indices)
        {
            Made++;
            return NativeMesh(vertices, indices);
        }

        public void Draw(Mesh mesh, int vertices, int indices, Material material, bool flush) { }

        public void Destroy(Mesh mesh)
        {
            Destroyed++;
            FreeNative(mesh);
        }
    }

    [Fact]
    public void A_crowd_reaching_more_vertices_than_ever_makes_its_next_chunk_without_allocating()
    {
        // One box a chunk, and every frame one box more than any before: each frame makes a chunk, at
        // any moment of play, and that must cost the collector nothing (its buffers are native).
        var buffers = new NativeOnly();
        var light = new MeshLight(-Vector3.UnitY, Vector3.One, Vector3.Zero);
        using (var stream = new MeshStream(buffers, 30))
        {
            int shapes = 1;
            void Frame()
            {
                stream.Begin(Eye, light, default, drawAsFull: true);
                for (int i = 0; i < shapes; i++) stream.Add(Box, Matrix4x4.Identity, Engine.Color.White, unlit: true);
                stream.Draw();
                shapes++;
            }
            Frame(); // the first frame's own work (the JIT) is not the point
            long bytes = Allocation.Quietest(() =>
            {
                for (int f = 0; f < 12; f++) Frame();
            });
            Assert.Equal(0, bytes);
            Assert.True(buffers.Made >= 13, $"only {buffers.Made} chunks were made");
        }
        Assert.Equal(buffers.Made, buffers.Destroyed);
    }

    [Fact]
    public void A_shape_the_placing_thread_cannot_place_fails_the_frame_on_the_drawing_thread_and_the_next_frame_draws()
    {
        var r = new Recorder();
        using var opaque = new MeshStream(r, 16);
        using var transparent = new MeshStream(r, 16);
        using var placer = new MeshPlacer(opaque, transparent);
        var light = new MeshLight(-Vector3.UnitY, Vector3.One, Vector3.Zero);
        void Frame()
        {
            opaque.Begin(Eye, light, default, drawAsFull: true);
            transparent.Begin(Eye, light, default, drawAsFull: false);
            placer.Start(1);
        }
        // A box needs room for 24 vertices: a 16-vertex chunk cannot hold it.
        Frame();
        placer.Give(Box, Matrix4x4.Identity, Engine.Color.White, unlit: true, transparent: false);
        var e = Assert.Throws<InvalidOperationException>(placer.Finish);
        Assert.Contains("does not fit", e.InnerException!.Message);
        Frame();
        placer.Finish();
        Assert.Equal(0, opaque.Draw() + transparent.Draw());
    }

    [Theory]
    // boxes the frame before, boxes now -> boxes in each draw, chunks of 120 vertices (room for nine
    // boxes, as each needs room for 24 vertices and uses 12)
    [InlineData(0, 19, "9,9,1")]     // nothing to go by: filled to the brim, which leaves a small last chunk
    [InlineData(19, 19, "7,7,5")]    // the frame before in three equal pieces
    [InlineData(19, 22, "7,7,8")]    // a frame that grew fills its last piece further rather than adding a chunk
    [InlineData(19, 28, "7,7,9,5")]  // until that is full
    [InlineData(19, 10, "7,3")]
    [InlineData(17, 19, "9,9,1")]    // 204 vertices with a sixteenth to spare fit two chunks: their share is their room
    [InlineData(8, 9, "9")]          // one piece is one chunk filled as far as it has room
    public void A_pass_drawn_as_it_goes_is_cut_in_equal_pieces_of_the_frame_before(int before, int shapes, string perDraw)
    {
        var r = new Recorder();
        var drawnBeforeEnd = new List<int>();
        using var stream = new MeshStream(r, 120);
        Frame(stream, r, drawAsFull: true, before, drawnBeforeEnd);
        r.Draws.Clear();
        Frame(stream, r, drawAsFull: true, shapes, drawnBeforeEnd);
        Assert.Equal(perDraw, string.Join(",", r.Draws.Select(d => d.Shapes.Length / TrianglesSeen)));
        Assert.Equal(Enumerable.Range(1, shapes).SelectMany(s => Enumerable.Repeat(s, TrianglesSeen)), r.Draws.SelectMany(d => d.Shapes));
    }
}
