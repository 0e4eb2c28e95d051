using Vandrel.Engine;

/// <summary>Keeps the game's lasting objects and the entities that survive scene loads (per world), and releases them together.</summary>
public static class GlobalObjectManager
{
    private sealed class Retained
    {
        public readonly List<IGlobalObject> Objects = new();
        public readonly List<Entity> Entities = new();
    }

    private static List<IGlobalObject> GlobalObjects => Kestrow.Core.WorldState.Of<Retained>().Objects;
    private static List<Entity> GameObjects => Kestrow.Core.WorldState.Of<Retained>().Entities;

    public static IReadOnlyList<IGlobalObject> RetainedObjects => GlobalObjects;
    public static IReadOnlyList<Entity> RetainedEntities => GameObjects;

    public static void Retain(IGlobalObject globalObject)
    {
        ArgumentNullException.ThrowIfNull(globalObject);
        GlobalObjects.Add(globalObject);
    }

    /// <summary>Marks <paramref name="entity"/> to survive scene loads and keeps it.</summary>
    public static void Retain(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        entity.SurvivesSceneLoad = true;
        GameObjects.Add(entity);
    }

    /// <summary>Releases every retained object, destroys every retained entity, and empties both lists.</summary>
    public static void Release()
    {
        var objects = GlobalObjects;
        for (int i = 0; i < objects.Count; i++) objects[i].Release();
        var entities = GameObjects;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.IsAlive()) e.World.Destroy(e);
        }
        objects.Clear();
        entities.Clear();
        ResourcesCleanUp();
    }

    /// <summary>Frees loaded assets nothing references; the engine keeps no such cache, so there is nothing to free.</summary>
    public static void ResourcesCleanUp() { }
}
