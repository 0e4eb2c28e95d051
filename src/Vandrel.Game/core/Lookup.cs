/*
 * Runs the component searches for the GameplaySugar extension methods, which pass a Form to Single
 * or Many and hand the result to the matching check, where canBeNull decides whether a null is
 * returned or thrown on. Many gathers matches in a reused per-thread list and returns them as an
 * array. IsMissing works apart from the searches and serves helpers such as IfNull and NotNull.
 */
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>The eight searches behind every lookup form, and the shared miss rules.</summary>
internal static class Lookup
{
    public enum Form { Get, Gets, ChildrenGet, ChildrenGets, ParentGet, ParentGets, Find, Finds }

    /// <summary>One-result search; the entity's own components count whether it is active or not,
    /// the other searches only see active entities.</summary>
    public static T? Single<T>(Entity entity, Form form) where T : class => form switch
    {
        Form.Get => entity.GetComponent<T>(),
        Form.ChildrenGet => entity.GetComponentInChildren<T>(),
        Form.ParentGet => entity.GetComponentInParent<T>(),
        Form.Find => entity.World.FindFirst<T>(),
        _ => throw new ArgumentOutOfRangeException(nameof(form), form, "Not a one-result lookup form."),
    };

    public static T[] Many<T>(Entity entity, Form form) where T : class
    {
        var buffer = Buffer<T>.List;
        // Drops leftovers in case an earlier search threw before reaching its own clear.
        buffer.Clear();
        switch (form)
        {
            case Form.Gets: entity.GetComponents(buffer); break;
            case Form.ChildrenGets: entity.GetComponentsInChildren(buffer); break;
            case Form.ParentGets: entity.GetComponentsInParent(buffer); break;
            case Form.Finds: entity.World.FindAll(buffer); break;
            default: throw new ArgumentOutOfRangeException(nameof(form), form, "Not a many-result lookup form.");
        }
        // Copied out because the next search for the same T on this thread reuses the list, even
        // one started from a callback over this result.
        var result = buffer.Count == 0 ? Array.Empty<T>() : buffer.ToArray();
        buffer.Clear();
        return result;
    }

    public static T? CheckSingle<T>(T? found, bool canBeNull, Entity entity) where T : class
    {
        if (found != null || canBeNull) return found;
        throw new MissingComponentException("Single NOT found " + typeof(T).FullName + " for " + entity.Name + "!");
    }

    public static T[]? CheckMany<T>(T[]? found, bool canBeNull, Entity entity) where T : class
    {
        if (found != null || canBeNull) return found;
        throw new MissingComponentException("Many NOT found " + typeof(T).FullName + " for " + entity.Name + "!");
    }

    /// <summary>
    /// A destroyed object is still a non-null reference, so engine types are asked for their state;
    /// for other types only null is missing.
    /// </summary>
    public static bool IsMissing(object? value) => value switch
    {
        null => true,
        Component c => c.IsDestroyed,
        Entity e => e.IsDestroyed,
        Transform t => t.Entity.IsDestroyed,
        _ => false,
    };

    private static class Buffer<T> where T : class
    {
        /// <summary>
        /// Created on first use by each thread, since a field initializer would run on one thread
        /// only.
        /// </summary>
        [ThreadStatic] private static List<T>? _list;
        public static List<T> List => _list ??= new List<T>();
    }
}
