using Kestrow.Gameplay;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A stack of pieces that the first squad member to touch it knocks over: every held piece is let go and
/// the stack's explosion push (authored disabled) is switched on.
/// </summary>
public class ShatterOnTouch : OnceMultiObjectInteractor
{
    public override InteractionType InteractionType => InteractionType.Trigger;

    protected override bool CanInteract(Entity other) => other.GetComponent<SquadMember>() != null;

    protected override void OnInteract(Entity other)
    {
        var pieces = GetComponent<ChildNumericRigidbodyHandler>();
        pieces?.SetNonKinematicCount(int.MaxValue);
        var explosion = GetComponent<ExplosionForceApplier>();
        if (explosion != null) explosion.Enabled = true;
    }
}
