using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// The framework's base scene component: component lookups on its own entity. One-result forms return
/// null on a miss unless <c>canBeNull</c> is false, which raises "Single NOT found ..."; array forms
/// return an empty array on a miss.
/// </summary>
public abstract class SmartScript : Component
{
    public T? Get<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckSingle(Lookup.Single<T>(Entity, Lookup.Form.Get), canBeNull, Entity);

    public T[] Gets<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckMany(Lookup.Many<T>(Entity, Lookup.Form.Gets), canBeNull, Entity)!;

    public T? ChildrenGet<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckSingle(Lookup.Single<T>(Entity, Lookup.Form.ChildrenGet), canBeNull, Entity);

    public T[] ChildrenGets<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckMany(Lookup.Many<T>(Entity, Lookup.Form.ChildrenGets), canBeNull, Entity)!;

    public T? ParentGet<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckSingle(Lookup.Single<T>(Entity, Lookup.Form.ParentGet), canBeNull, Entity);

    public T[] ParentGets<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckMany(Lookup.Many<T>(Entity, Lookup.Form.ParentGets), canBeNull, Entity)!;

    public T? Find<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckSingle(Lookup.Single<T>(Entity, Lookup.Form.Find), canBeNull, Entity);

    public T[] Finds<T>(bool canBeNull = true) where T : class =>
        Lookup.CheckMany(Lookup.Many<T>(Entity, Lookup.Form.Finds), canBeNull, Entity)!;
}
