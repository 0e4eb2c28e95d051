using Vandrel.Engine;

/// <summary>When the scene starts (or its entity first becomes active), moves its entity to the scene root, keeping where it is in the world.</summary>
public class SetNullParentOnStart : Component
{
    protected override void OnStart() => Transform.SetParent(null, true);
}
