using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// A scene component base with the eight lookups cached per type for its lifetime (when
/// <c>allocationEnabled</c> of the core settings is on). A cached miss stays a miss without searching
/// again. <see cref="NoAlloc"/> bypasses the cache once; <see cref="CanBeNull"/> tolerates a miss once.
/// A miss that is not tolerated raises "Component was not found!".
/// </summary>
public abstract class SmartScriptAlloc : Component
{
    private Dictionary<Type, object?>? _getCache;
    private Dictionary<Type, object?>? _getsCache;
    private Dictionary<Type, object?>? _parentGetCache;
    private Dictionary<Type, object?>? _parentGetsCache;
    private Dictionary<Type, object?>? _childrenGetCache;
    private Dictionary<Type, object?>? _childrenGetsCache;
    private Dictionary<Type, object?>? _findCache;
    private Dictionary<Type, object?>? _findsCache;
    private bool _canBeNull;
    private bool _isAlloc = true;

    /// <summary>The next lookup skips the cache (and does not fill it).</summary>
    public SmartScriptAlloc NoAlloc() { _isAlloc = false; return this; }

    /// <summary>The next lookup returns null on a miss instead of raising.</summary>
    public SmartScriptAlloc CanBeNull() { _canBeNull = true; return this; }

    public T? Get<T>(bool canBeNull = false) where T : class => CachedSingle<T>(ref _getCache, Lookup.Form.Get, canBeNull);
    public T[]? Gets<T>(bool canBeNull = false) where T : class => CachedMany<T>(ref _getsCache, Lookup.Form.Gets, canBeNull);
    public T? ParentGet<T>(bool canBeNull = false) where T : class => CachedSingle<T>(ref _parentGetCache, Lookup.Form.ParentGet, canBeNull);
    public T[]? ParentGets<T>(bool canBeNull = false) where T : class => CachedMany<T>(ref _parentGetsCache, Lookup.Form.ParentGets, canBeNull);
    public T? ChildrenGet<T>(bool canBeNull = false) where T : class => CachedSingle<T>(ref _childrenGetCache, Lookup.Form.ChildrenGet, canBeNull);
    public T[]? ChildrenGets<T>(bool canBeNull = false) where T : class => CachedMany<T>(ref _childrenGetsCache, Lookup.Form.ChildrenGets, canBeNull);
    public T? Find<T>(bool canBeNull = false) where T : class => CachedSingle<T>(ref _findCache, Lookup.Form.Find, canBeNull);
    public T[]? Finds<T>(bool canBeNull = false) where T : class => CachedMany<T>(ref _findsCache, Lookup.Form.Finds, canBeNull);

    private T? CachedSingle<T>(ref Dictionary<Type, object?>? cache, Lookup.Form form, bool canBeNull) where T : class
    {
        bool enabled = CoreSettings.Active.allocationEnabled && _isAlloc;
        if (enabled && cache != null && cache.TryGetValue(typeof(T), out var hit))
        {
            ResetOneShot();
            return (T?)hit;
        }
        var found = Lookup.Single<T>(Entity, form);
        if (found == null && !canBeNull && !_canBeNull)
        {
            ResetOneShot();
            throw new MissingComponentException("Component was not found!");
        }
        if (enabled) (cache ??= new Dictionary<Type, object?>())[typeof(T)] = found;
        ResetOneShot();
        return found;
    }

    private T[]? CachedMany<T>(ref Dictionary<Type, object?>? cache, Lookup.Form form, bool canBeNull) where T : class
    {
        bool enabled = CoreSettings.Active.allocationEnabled && _isAlloc;
        if (enabled && cache != null && cache.TryGetValue(typeof(T), out var hit))
        {
            ResetOneShot();
            return (T[]?)hit;
        }
        // An array search always gives an array (an empty one on a miss), so it never raises.
        var found = Lookup.Many<T>(Entity, form);
        if (enabled) (cache ??= new Dictionary<Type, object?>())[typeof(T)] = found;
        ResetOneShot();
        return found;
    }

    private void ResetOneShot()
    {
        _canBeNull = false;
        _isAlloc = true;
    }
}
