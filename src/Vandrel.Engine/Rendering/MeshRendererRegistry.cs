namespace Vandrel.Engine;

/// <summary>The enabled mesh renderers of a world, kept up to date as they are enabled and disabled,
/// so the window draws them without walking the hierarchy.</summary>
public sealed class MeshRendererRegistry
{
    private MeshRenderer[] _items = new MeshRenderer[256];
    private int _count;

    public static MeshRendererRegistry Of(World world) => world.GetOrAddService(static _ => new MeshRendererRegistry());

    public int Count => _count;
    public ReadOnlySpan<MeshRenderer> Items => _items.AsSpan(0, _count);

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        r.RegistryIndex = _count;
        _items[_count++] = r;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        var last = _items[--_count];
        _items[i] = last;
        last.RegistryIndex = i;
        _items[_count] = null!;
        r.RegistryIndex = -1;
    }
}
