using Vandrel.Engine;

namespace Kestrow;

/// <summary>Whether a contact came from the player: the collider's own entity or the entity of the body it belongs to carries <see cref="Player"/>.</summary>
internal static class PlayerContact
{
    public static bool IsPlayer(Collider? other)
    {
        if (!other.IsAlive()) return false;
        if (other!.Entity.GetComponent<Player>() != null) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.Entity.GetComponent<Player>() != null;
    }
}
