namespace Kestrow;

/// <summary>One kind of pooled object: the asset reference itself is the pool's key.</summary>
public class PoolType
{
    /// <summary>Name of the pool's own entity.</summary>
    public string poolName = "";
    /// <summary>Name of the template to copy; its root entity carries a <see cref="PoolMember"/>.</summary>
    public string template = "";
    /// <summary>Copies made when the pool is created.</summary>
    public int size;
    /// <summary>Whole seconds of game time a spawned copy stays out before it returns itself.</summary>
    public int lifetime;

    public override string ToString() => string.IsNullOrEmpty(poolName) ? template : poolName;
}
