using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>What a dropped XP point does when its enemy dies: it is told where it fell and where the squad is.</summary>
public interface IXPPoint
{
    void Init(Vector3 originPoint, Vector3 playerPoint);
}

/// <summary>Drops XP points: from the pool hub when it has a pool of that name, else as a fresh instance of the template.</summary>
public static class XPDrop
{
    /// <summary>Names already reported as missing, per world, so a bad name costs one error line.</summary>
    private sealed class Reported
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }

    /// <summary>A point named <paramref name="name"/> (a pool or template) at <paramref name="position"/>, initialised; null when none can be made.</summary>
    public static Entity? Drop(World world, string? name, Vector3 position, Vector3 playerPoint)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Entity? point = null;
        var hub = CommonGameplayFacade._poolHub;
        if (hub != null)
        {
            var types = hub._poolTypes;
            for (int i = 0; i < types.Count; i++)
            {
                var t = types[i];
                if (t.poolName != name && t.template != name) continue;
                point = hub.Spawn(t, position);
                break;
            }
        }
        if (point == null)
        {
            if (!world.Templates.Contains(name))
            {
                if (world.GetOrAddService(static _ => new Reported()).Names.Add(name)) world.Log.Error($"XP point '{name}' is neither a pool of the pool hub nor a registered template; enemies drop nothing.");
                return null;
            }
            point = world.Instantiate(name, position, Quaternion.Identity);
        }
        point.GetComponent<IXPPoint>()?.Init(position, playerPoint);
        return point;
    }
}
