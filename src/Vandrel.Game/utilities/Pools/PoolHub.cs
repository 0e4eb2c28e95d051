using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Owns one <see cref="Pool"/> per <see cref="PoolType"/>: pools for the authored kinds and the
/// hand-placed pools are set up on creation; a kind first asked for at run time gets its pool then.
/// </summary>
public class PoolHub : SmartScript
{
    public List<Pool> _manualSetupPools = new();
    public List<PoolType> _poolTypes = new();
    private readonly Dictionary<PoolType, Pool> _pools = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyDictionary<PoolType, Pool> Pools => _pools;

    protected override void OnCreate()
    {
        CommonGameplayFacade._poolHub = this;
        for (int i = 0; i < _poolTypes.Count; i++) CreatePool(_poolTypes[i]);
        for (int i = 0; i < _manualSetupPools.Count; i++)
        {
            var pool = _manualSetupPools[i];
            pool.Init(null);
            var type = pool.Type ?? throw new InvalidOperationException($"Hand-placed pool on '{pool.Entity.Name}' has no pool type.");
            if (_pools.ContainsKey(type))
                throw new InvalidOperationException($"Pool type '{type}' of hand-placed pool '{pool.Entity.Name}' is already registered in the pool hub on '{Entity.Name}'.");
            _pools.Add(type, pool);
        }
    }

    public void CreatePool(PoolType poolType)
    {
        ArgumentNullException.ThrowIfNull(poolType);
        if (_pools.ContainsKey(poolType)) return;
        var entity = World.CreateEntity(poolType.poolName);
        entity.Transform.Position = Vector3.Zero;
        entity.Transform.SetParent(Transform, true);
        var pool = entity.AddComponent<Pool>();
        pool.Init(poolType);
        _pools.Add(poolType, pool);
    }

    /// <summary>Spawns a copy of <paramref name="t"/> at <paramref name="position"/>, creating its pool when needed.</summary>
    public Entity Spawn(PoolType t, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!_pools.ContainsKey(t))
        {
            _poolTypes.Add(t);
            CreatePool(t);
        }
        return _pools[t].Spawn(position);
    }
}
