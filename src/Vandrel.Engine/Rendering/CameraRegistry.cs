namespace Vandrel.Engine;

/// <summary>
/// The world's enabled cameras, virtual cameras and camera brains, kept as they are enabled and
/// disabled so that the main camera, the draw list and the live virtual camera are found without a
/// scene search or an allocation. Brains update here at the very end of the after-frame phase
/// (after every after-frame call and late tween), so they see the final positions of the frame.
/// </summary>
public sealed class CameraRegistry : IFrameSystem
{
    private readonly World _world;
    private Camera[] _cameras = new Camera[4];
    private int _cameraCount;
    private VirtualCamera[] _virtualCameras = new VirtualCamera[4];
    private int _virtualCount;
    private CameraBrain[] _brains = new CameraBrain[2];
    private int _brainCount;
    private long _activations;

    private CameraRegistry(World world) { _world = world; }

    /// <summary>The registry of <paramref name="world"/>, created on first use.</summary>
    public static CameraRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<CameraRegistry>() ?? world.AddSystem(new CameraRegistry(world));
    }

    public World World => _world;

    /// <summary>
    /// Enabled cameras in the order to draw them: first those with a render texture, then those that
    /// draw to the screen; within each, lower <see cref="Camera.Depth"/> first, then creation order.
    /// The span is valid until a camera is enabled or disabled.
    /// </summary>
    public ReadOnlySpan<Camera> CamerasInDrawOrder
    {
        get
        {
            SortCameras();
            return new ReadOnlySpan<Camera>(_cameras, 0, _cameraCount);
        }
    }

    public int CameraCount => _cameraCount;

    /// <summary>The enabled screen camera with the highest depth (earliest created on a tie), or null.</summary>
    public Camera? Main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameraCount; i++)
            {
                var c = _cameras[i];
                if (c.TargetTexture != null) continue;
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.Sequence < best.Sequence)) best = c;
            }
            return best;
        }
    }

    /// <summary>Enabled virtual cameras in the order they were enabled. Valid until one is enabled or disabled.</summary>
    public ReadOnlySpan<VirtualCamera> VirtualCameras => new(_virtualCameras, 0, _virtualCount);

    /// <summary>
    /// The virtual camera that should drive a brain: the highest priority among the enabled ones; on a
    /// tie the one enabled or given its priority most recently. Null when none is enabled.
    /// </summary>
    public VirtualCamera? HighestPriority
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _virtualCount; i++)
            {
                var v = _virtualCameras[i];
                if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.Activation > best.Activation)) best = v;
            }
            return best;
        }
    }

    internal long NextActivation() => ++_activations;

    internal bool IsLive(VirtualCamera camera)
    {
        for (int i = 0; i < _brainCount; i++) if (_brains[i].ActiveVirtualCamera == camera) return true;
        return false;
    }

    internal void Add(Camera camera) => Append(ref _cameras, ref _cameraCount, camera);
    internal void Remove(Camera camera) => RemoveFrom(_cameras, ref _cameraCount, camera);
    internal void Add(VirtualCamera camera) => Append(ref _virtualCameras, ref _virtualCount, camera);
    internal void Remove(VirtualCamera camera) => RemoveFrom(_virtualCameras, ref _virtualCount, camera);
    internal void Add(CameraBrain brain) => Append(ref _brains, ref _brainCount, brain);
    internal void Remove(CameraBrain brain) => RemoveFrom(_brains, ref _brainCount, brain);

    void IFrameSystem.LateFrame()
    {
        // A handler of a live-camera change may enable or disable brains: index and bound are re-read.
        for (int i = 0; i < _brainCount; i++)
        {
            var brain = _brains[i];
            try { brain.UpdateBrain(); }
            catch (Exception ex) when (!_world.Options.RethrowExceptions)
            {
                _world.Log.Error($"CameraBrain on '{brain.Entity.Name}' failed to update: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private static void Append<T>(ref T[] items, ref int count, T item) where T : class
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(items[i], item)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private static void RemoveFrom<T>(T[] items, ref int count, T item) where T : class
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i], item)) continue;
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    // Insertion sort: the list is short and almost always sorted already, so this is one pass.
    private void SortCameras()
    {
        for (int i = 1; i < _cameraCount; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_cameras[j], c))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        bool aScreen = a.TargetTexture == null, bScreen = b.TargetTexture == null;
        if (aScreen != bScreen) return aScreen;
        if (a.Depth != b.Depth) return a.Depth > b.Depth;
        return a.Sequence > b.Sequence;
    }
}
