using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Base of objects that react to the first thing that touches them. Which contacts count is
/// <see cref="InteractionType"/>: trigger contacts, solid contacts, or both.
/// </summary>
/// <remarks>
/// The engine reports trigger contacts only; a solid contact reaches <see cref="OnCollisionContact"/> when
/// whatever detects it (a test, a custom body) hands it over.
/// </remarks>
public abstract class OnceObjectInteractorBase : SmartScript
{
    protected bool isObjectInside;

    public virtual InteractionType InteractionType => InteractionType.Both;

    public virtual void OnCollisionContact(Collider other)
    {
        if ((InteractionType is InteractionType.Collision or InteractionType.Both) && other.IsAlive())
            CheckInteraction(other.Entity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if ((InteractionType is InteractionType.Trigger or InteractionType.Both) && other.IsAlive())
            CheckInteraction(other.Entity);
    }

    protected abstract void CheckInteraction(Entity other);
}
