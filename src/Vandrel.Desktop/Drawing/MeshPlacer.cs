using System.Numerics;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// Places the frame's shapes into their passes (<see cref="MeshStream.Add"/>) on a thread of its own
/// while the window's thread walks the renderers: that walk reads one renderer and transform after
/// another from all over memory and mostly waits for them, while the placing is arithmetic on a few
/// shared meshes, so the two take about as long and now overlap. The shapes are placed one after the
/// other in the order they were given, so the passes hold exactly what they would hold placed on
/// the window's thread; everything that touches the GL stays there (<see cref="MeshStream.Deferred"/>).
/// Makes its thread once and allocates nothing per frame once its list has grown to the crowd.
/// </summary>
internal sealed class MeshPlacer : IDisposable
{
    /// <summary>One shape to place, as the walk found it.</summary>
    private struct Placement
    {
        public Geometry Geometry;
        public Matrix4x4 Matrix;
        public Engine.Color Color;
        public bool Unlit;
        public bool Transparent;
    }

    /// <summary>Shapes handed over at once: publishing each would cost the walk a shared write a shape.</summary>
    private const int Handover = 16;

    private readonly MeshStream _opaque, _transparent;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _start = new(0);
    private Placement[] _list = new Placement[256];
    private int _given;        // shapes in _list (the walk's own count)
    private int _published;    // shapes the placing thread may read
    private bool _closed;      // no more shapes this frame
    private bool _done;        // the placing thread has placed them all (or failed)
    private bool _stop;
    private bool _running;
    private Exception? _fault;

    /// <param name="opaque">The pass drawn as it goes; its done chunks are drawn while shapes are given.</param>
    /// <param name="transparent">The pass drawn whole at the end.</param>
    public MeshPlacer(MeshStream opaque, MeshStream transparent)
    {
        _opaque = opaque;
        _transparent = transparent;
        _opaque.Deferred = _transparent.Deferred = true;
        _thread = new Thread(Run) { IsBackground = true, Name = "Mesh placing" };
        _thread.Start();
    }

    /// <summary>
    /// Bytes the placing thread allocated placing the last frame's shapes (the window's own count of a
    /// frame's bytes sees only its thread).
    /// </summary>
    public long LastFrameBytes { get; private set; }

    /// <summary>The setting that keeps the placing on the window's thread (<c>0</c>), to compare the two.</summary>
    public const string Variable = "VANDREL_MESH_THREAD";

    /// <summary>Whether the machine has a core to spare for the placing, and the setting does not keep it on the window's thread.</summary>
    public static bool Worthwhile => Environment.ProcessorCount > 1 && Environment.GetEnvironmentVariable(Variable) != "0";

    /// <summary>Starts a frame of at most <paramref name="most"/> shapes, after both passes' <see cref="MeshStream.Begin"/>.</summary>
    public void Start(int most)
    {
        if (_list.Length < most) Array.Resize(ref _list, Math.Max(_list.Length * 2, most));
        _given = 0;
        _published = 0;
        _closed = false;
        _done = false;
        _fault = null;
        _running = true;
        _start.Release();
    }

    /// <summary>Hands a shape over (see <see cref="MeshStream.Add"/>); between handovers the done chunks are drawn.</summary>
    public void Give(Geometry g, in Matrix4x4 m, Engine.Color color, bool unlit, bool transparent)
    {
        ref var p = ref _list[_given++];
        p.Geometry = g;
        p.Matrix = m;
        p.Color = color;
        p.Unlit = unlit;
        p.Transparent = transparent;
        if (_given % Handover != 0) return;
        Volatile.Write(ref _published, _given);
        Serve();
    }

    /// <summary>Hands the rest over and waits until every shape is placed, drawing done chunks meanwhile.</summary>
    public void Finish()
    {
        if (!_running) return;
        _running = false;
        Volatile.Write(ref _published, _given);
        Volatile.Write(ref _closed, true);
        var spin = new SpinWait();
        while (!Volatile.Read(ref _done))
        {
            Serve();
            spin.SpinOnce(sleep1Threshold: -1);
        }
        if (_fault is Exception e)
        {
            _fault = null;
            throw new InvalidOperationException("Placing the frame's meshes failed.", e);
        }
    }

    // The GL work the placing thread leaves to this one.
    private void Serve()
    {
        _opaque.MakeWanted();
        _transparent.MakeWanted();
        _opaque.DrawReady();
    }

    private void Run()
    {
        while (true)
        {
            _start.Wait();
            if (Volatile.Read(ref _stop)) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                PlaceAll();
            }
            catch (Exception e)
            {
                _fault = e;
            }
            LastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Volatile.Write(ref _done, true);
        }
    }

    private void PlaceAll()
    {
        var list = _list;
        int i = 0;
        var spin = new SpinWait();
        while (true)
        {
            int available = Volatile.Read(ref _published);
            if (i < available)
            {
                for (; i < available; i++)
                {
                    ref readonly var p = ref list[i];
                    (p.Transparent ? _transparent : _opaque).Add(p.Geometry, p.Matrix, p.Color, p.Unlit);
                }
                spin = default;
                continue;
            }
            // The count is final once the frame is closed: it was published before.
            if (Volatile.Read(ref _closed) && i >= Volatile.Read(ref _published)) return;
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    public void Dispose()
    {
        Volatile.Write(ref _stop, true);
        _start.Release();
        _thread.Join();
        _start.Dispose();
        // The passes draw on their own again.
        _opaque.Deferred = _transparent.Deferred = false;
    }
}
