using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Holds a reference to the scene's finish object; nothing reads it.</summary>
public class SceneContext : Component
{
    /// <summary>The scene's finish trigger component.</summary>
    public Component? finish;
}
