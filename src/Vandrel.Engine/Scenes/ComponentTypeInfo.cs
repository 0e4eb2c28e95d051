/*
 * Records, once per component type, which of the lifecycle methods that type overrides. Of answers
 * from a cache shared by the whole process and runs Build on a miss; threads racing on the same
 * new type may both run Build, but they get the one stored result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vandrel.Engine;

/// <summary>Which lifecycle calls a component type overrides, so the frame loop only visits those that care.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate, HasLateUpdate, HasPhysicsStep, HasContacts, HasPause, HasQuit;

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, Build);

    private static ComponentTypeInfo Build(Type type)
    {
        static bool Overrides(Type t, string name)
        {
            // The lookup returns the most derived version, so an override in an intermediate base
            // class counts as well. A method left alone still reports Component as its declaring
            // type and yields false.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Component);
        }
        return new ComponentTypeInfo
        {
            HasUpdate = Overrides(type, nameof(Component.OnUpdate)),
            HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
            HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep)),
            HasContacts = Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit)),
            HasPause = Overrides(type, nameof(Component.OnApplicationPause)),
            HasQuit = Overrides(type, nameof(Component.OnApplicationQuit)),
        };
    }
}
