using Vandrel.Engine;

namespace Kestrow;

/// <summary>Reacts once, ever, to the first touching entity that <see cref="CanInteract"/> accepts, whatever it carries.</summary>
public abstract class OnceMultiObjectInteractor : OnceObjectInteractorBase
{
    protected override void CheckInteraction(Entity other)
    {
        if (isObjectInside || !CanInteract(other)) return;
        isObjectInside = true;
        OnInteract(other);
    }

    protected abstract bool CanInteract(Entity other);

    protected abstract void OnInteract(Entity other);
}
