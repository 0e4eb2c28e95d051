namespace Vandrel.Engine;

/// <summary>The enabled particle systems of a world, kept up to date as they are enabled and disabled,
/// so the window draws them without walking the hierarchy.</summary>
public sealed class ParticleSystemRegistry
{
    private readonly IndexedSet<ParticleSystem> _set = new(64);

    public static ParticleSystemRegistry Of(World world) => world.GetOrAddService(static _ => new ParticleSystemRegistry());

    public int Count => _set.Count;
    public ReadOnlySpan<ParticleSystem> Items => _set.Items;

    /// <summary>Particles alive over all registered systems.</summary>
    public int TotalParticles
    {
        get
        {
            int n = 0;
            foreach (var s in _set.Items) n += s.ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem s) => _set.Add(s);
    internal void Remove(ParticleSystem s) => _set.Remove(s);
}
