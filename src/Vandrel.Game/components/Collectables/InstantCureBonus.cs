/*
 * Heals the picker's Health when Pick calls OnPick; the pickup is already marked as picked by
 * then, so an owner without Health still spends it.
 */
using Kestrow.Gameplay;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>A pickup that heals whoever picks it by <see cref="_healPoints"/>.</summary>
public class InstantCureBonus : Collectable
{
    public float _healPoints;

    protected override void OnPick(Entity owner)
    {
        var health = owner.GetComponent<Health>();
        if (health == null)
        {
            World.Log.Warning($"Cure bonus '{Entity.Name}' was picked by '{owner.Name}', which has no Health to heal.");
            return;
        }
        health.Heal(_healPoints);
    }
}
