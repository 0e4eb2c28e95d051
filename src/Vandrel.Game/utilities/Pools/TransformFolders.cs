using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Named folder entities to parent spawned objects under.</summary>
public static class TransformFolders
{
    /// <summary>The active entity named <paramref name="name"/>, or a new one named <paramref name="name"/> + " [created at runtime]".</summary>
    public static Transform Get(string name)
    {
        var world = World.Current;
        var found = world.FindEntity(name);
        if (found != null) return found.Transform;
        return world.CreateEntity(name + LazySugar.RuntimeSuffix).Transform;
    }

    public static Transform Projectiles => Get("Projectiles");
}
