using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Find-or-create lookup of the framework services.</summary>
public static class LazySugar
{
    public const string DuplicatesMessage = "There are more than 1 LazyCreating objects! Please, find the duplicates and remove them.";
    public const string RuntimeSuffix = " [created at runtime]";

    private static class Buffer<T> where T : class
    {
        [ThreadStatic] private static List<T>? _list;
        // One per thread, as worlds may run side by side.
        public static List<T> List => _list ??= new();
    }

    /// <summary>
    /// The first active <typeparamref name="T"/> of the loaded scenes (logging an error when there are several);
    /// when there is none and <c>lazyRuntimeCreationEnabled</c> is on, a new entity named after the class
    /// plus " [created at runtime]" carrying a new <typeparamref name="T"/>; otherwise null.
    /// </summary>
    public static T? FindLazy<T>() where T : Component, new()
    {
        var world = World.Current;
        var found = Buffer<T>.List;
        found.Clear();
        world.FindAll(found);
        T? result = null;
        if (found.Count > 1) world.Log.Error(DuplicatesMessage);
        if (found.Count > 0) result = found[0];
        found.Clear();
        if (result != null) return result;
        if (!CoreSettings.Active.lazyRuntimeCreationEnabled) return null;
        var entity = world.CreateEntity(typeof(T).Name + RuntimeSuffix);
        return entity.AddComponent<T>();
    }

    /// <summary>As <see cref="FindLazy{T}()"/>; the component argument is not used.</summary>
    public static T? FindLazy<T>(this Component component) where T : Component, new() => FindLazy<T>();
}
