namespace Vandrel.Engine;

/// <summary>The enabled mesh renderers of a world, kept up to date as they are enabled and disabled,
/// so the window draws them without walking the hierarchy.</summary>
public sealed class MeshRendererRegistry
{
    private readonly IndexedSet<MeshRenderer> _set = new(256);

    public static MeshRendererRegistry Of(World world) => world.GetOrAddService(static _ => new MeshRendererRegistry());

    public int Count => _set.Count;
    /// <summary>The renderers there is room for: it grows only when more are enabled at once than ever before, in the frame that enables them.</summary>
    public int Capacity => _set.Capacity;
    public ReadOnlySpan<MeshRenderer> Items => _set.Items;

    internal void Add(MeshRenderer r) => _set.Add(r);
    internal void Remove(MeshRenderer r) => _set.Remove(r);
}
