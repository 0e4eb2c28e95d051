namespace Vandrel.Engine;

/// <summary>Placeholder: base of the colliders.</summary>
public abstract class Collider : Component
{
}
