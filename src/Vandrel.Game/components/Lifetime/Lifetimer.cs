using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Common;

/// <summary>
/// Kills its entity (through its health when it has one) a random <see cref="lifetime"/> after being enabled;
/// a lifetime of exactly (0, 0) lets it live on.
/// </summary>
public class Lifetimer : SmartScript
{
    public Vector2 lifetime = Vector2.One;

    protected float CalculatedLifetime { get; private set; }

    protected override void OnEnabled()
    {
        if (lifetime == Vector2.Zero) return;
        CalculatedLifetime = KMath.RandomFloat(lifetime);
        HealthSugar.KillSelf(Entity, CalculatedLifetime);
    }
}
