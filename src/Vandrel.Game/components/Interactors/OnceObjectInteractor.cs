using Vandrel.Engine;

namespace Kestrow;

/// <summary>Reacts once, ever, to the first touching entity that carries a <typeparamref name="T"/> and passes <see cref="CanInteract"/>.</summary>
public abstract class OnceObjectInteractor<T> : OnceObjectInteractorBase where T : class
{
    protected override void CheckInteraction(Entity other)
    {
        if (isObjectInside) return;
        var found = other.GetComponent<T>();
        if (found == null || !CanInteract(other)) return;
        isObjectInside = true;
        OnInteract(found);
    }

    protected virtual bool CanInteract(Entity other) => true;

    protected abstract void OnInteract(T other);
}
