namespace Vandrel.Engine;

/// <summary>The enabled particle systems of a world, kept up to date as they are enabled and disabled,
/// so the window draws them without walking the hierarchy.</summary>
public sealed class ParticleSystemRegistry
{
    private ParticleSystem[] _items = new ParticleSystem[64];
    private int _count;

    public static ParticleSystemRegistry Of(World world) => world.GetOrAddService(static _ => new ParticleSystemRegistry());

    public int Count => _count;
    public ReadOnlySpan<ParticleSystem> Items => _items.AsSpan(0, _count);

    /// <summary>Particles alive over all registered systems.</summary>
    public int TotalParticles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) n += _items[i].ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem s)
    {
        if (s.RegistryIndex >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        s.RegistryIndex = _count;
        _items[_count++] = s;
    }

    internal void Remove(ParticleSystem s)
    {
        int i = s.RegistryIndex;
        if (i < 0) return;
        var last = _items[--_count];
        _items[i] = last;
        last.RegistryIndex = i;
        _items[_count] = null!;
        s.RegistryIndex = -1;
    }
}
