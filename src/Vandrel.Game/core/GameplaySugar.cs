using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Static helpers of all game code: lookups on a component or an entity, conditional calls,
/// activation (at once or after a real-time delay), layers and small timing helpers.
/// A contact is the <see cref="Collider"/> handed to a contact call. Other folders add their own
/// families to this partial class (the animation helpers add <c>PlayAll</c>).
/// </summary>
public static partial class GameplaySugar
{
    public const string ActivityTargetName = "GameObject you want to change activity";

    // ------------------------------------------------------------------ lookups on a component

    public static T? Get<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.Get<T>(canBeNull);
    public static T[] Gets<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.Gets<T>(canBeNull);
    public static T? ChildrenGet<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.ChildrenGet<T>(canBeNull);
    public static T[] ChildrenGets<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.ChildrenGets<T>(canBeNull);
    public static T? ParentGet<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.ParentGet<T>(canBeNull);
    public static T[] ParentGets<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.ParentGets<T>(canBeNull);
    public static T? Find<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.Find<T>(canBeNull);
    public static T[] Finds<T>(this Component c, bool canBeNull = true) where T : class => c.Entity.Finds<T>(canBeNull);

    public static T[] Gets<T>(this Component c, Action<T> action, bool canBeNull = true) where T : class => RunEach(c.Entity.Gets<T>(canBeNull), action);
    public static T[] ChildrenGets<T>(this Component c, Action<T> action, bool canBeNull = true) where T : class => RunEach(c.Entity.ChildrenGets<T>(canBeNull), action);
    public static T[] ParentGets<T>(this Component c, Action<T> action, bool canBeNull = true) where T : class => RunEach(c.Entity.ParentGets<T>(canBeNull), action);
    public static T[] Finds<T>(this Component c, Action<T> action, bool canBeNull = true) where T : class => RunEach(c.Entity.Finds<T>(canBeNull), action);

    private static T[] RunEach<T>(T[] found, Action<T> action)
    {
        for (int i = 0; i < found.Length; i++) action(found[i]);
        return found;
    }

    // ------------------------------------------------------------------ lookups on an entity

    public static T? Get<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckSingle(Lookup.Single<T>(e, Lookup.Form.Get), canBeNull, e);
    public static T[] Gets<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckMany(Lookup.Many<T>(e, Lookup.Form.Gets), canBeNull, e)!;
    public static T? ChildrenGet<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckSingle(Lookup.Single<T>(e, Lookup.Form.ChildrenGet), canBeNull, e);
    public static T[] ChildrenGets<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckMany(Lookup.Many<T>(e, Lookup.Form.ChildrenGets), canBeNull, e)!;
    public static T? ParentGet<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckSingle(Lookup.Single<T>(e, Lookup.Form.ParentGet), canBeNull, e);
    public static T[] ParentGets<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckMany(Lookup.Many<T>(e, Lookup.Form.ParentGets), canBeNull, e)!;
    public static T? Find<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckSingle(Lookup.Single<T>(e, Lookup.Form.Find), canBeNull, e);
    public static T[] Finds<T>(this Entity e, bool canBeNull = true) where T : class => Lookup.CheckMany(Lookup.Many<T>(e, Lookup.Form.Finds), canBeNull, e)!;

    // ------------------------------------------------------------------ contacts and conditional calls

    /// <summary>The <typeparamref name="T"/> on the contacted entity, or null; never an error.</summary>
    public static T? Get<T>(this Collider contact) where T : class => contact.IsAlive() ? contact.Entity.GetComponent<T>() : null;

    public static void IfCanGet<T>(this Component c, Action<T>? action) where T : class
    {
        if (action == null || !c.IsAlive()) return;
        var found = c.Entity.GetComponent<T>();
        if (found != null) action(found);
    }

    public static void IfCanChildrenGet<T>(this Component c, Action<T>? action) where T : class
    {
        if (action == null || !c.IsAlive()) return;
        var found = c.Entity.GetComponentInChildren<T>();
        if (found != null) action(found);
    }

    public static void IfCanFind<T>(this Component c, Action<T>? action) where T : class
    {
        if (action == null || !c.IsAlive()) return;
        var found = c.World.FindFirst<T>();
        if (found != null) action(found);
    }

    /// <summary>Runs <paramref name="action"/> when <paramref name="value"/> is missing (destroyed counts as missing).</summary>
    public static void IfNull<T>(this T? value, Action<T?> action) where T : class
    {
        if (Lookup.IsMissing(value)) action(value);
    }

    public static void IfNotNull<T>(this T? value, Action<T> action) where T : class
    {
        if (!Lookup.IsMissing(value)) action(value!);
    }

    /// <summary>The value if present; otherwise an error log naming the type (and the entity) and null.</summary>
    public static T? NotNull<T>(this T? value, Entity? entity = null) where T : class
    {
        if (!Lookup.IsMissing(value)) return value;
        var message = entity != null
            ? typeof(T).FullName + " not found for " + entity.Name + "!"
            : typeof(T).FullName + " not found!";
        if (World.HasCurrent) World.Current.Log.Error(message);
        return null;
    }

    public static T? Important<T>(this T? value, Entity? entity = null) where T : class => NotNull(value, entity);

    public static bool Is<T>(this Entity? e) where T : class => e.IsAlive() && e!.GetComponent<T>() != null;
    public static bool Is<T>(this Component? c) where T : class => c.IsAlive() && c!.Entity.Is<T>();

    /// <summary>The first <typeparamref name="T"/> on the transform's entity or an ancestor, active or not.</summary>
    public static T? ParentGetRecursive<T>(this Transform? transform) where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var found = t.Entity.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ------------------------------------------------------------------ activity

    /// <summary>True if the entity exists; false if it is missing and <paramref name="canBeNull"/>; an error otherwise.</summary>
    public static bool IsObjectValid(Entity? entity, bool canBeNull)
    {
        if (entity.IsAlive()) return true;
        if (canBeNull) return false;
        throw new ArgumentNullException(ActivityTargetName);
    }

    public static void On(this Entity? entity, bool canBeNull = true)
    {
        if (IsObjectValid(entity, canBeNull)) entity!.SetActive(true);
    }

    public static void Off(this Entity? entity, bool canBeNull = true)
    {
        if (IsObjectValid(entity, canBeNull)) entity!.SetActive(false);
    }

    /// <summary>Activates after <paramref name="after"/> seconds of real time (a zero delay still waits for the delayed call).</summary>
    public static void On(this Entity? entity, float after, bool canBeNull = true) => SetActiveLater(entity, after, canBeNull, true);

    /// <summary>Deactivates after <paramref name="after"/> seconds of real time (a zero delay still waits for the delayed call).</summary>
    public static void Off(this Entity? entity, float after, bool canBeNull = true) => SetActiveLater(entity, after, canBeNull, false);

    private static void SetActiveLater(Entity? entity, float after, bool canBeNull, bool active)
    {
        if (!IsObjectValid(entity, canBeNull)) return;
        entity!.World.Tweens.DelayedCall(after, () =>
        {
            if (IsObjectValid(entity, canBeNull)) entity.SetActive(active);
        });
    }

    public static void On(this Component? c) => (c.IsAlive() ? c!.Entity : null).On(true);
    public static void Off(this Component? c) => (c.IsAlive() ? c!.Entity : null).Off(true);
    public static void On(this Component? c, float after) => (c.IsAlive() ? c!.Entity : null).On(after, true);
    public static void Off(this Component? c, float after) => (c.IsAlive() ? c!.Entity : null).Off(after, true);

    public static void Reactivate(this Entity? entity, bool canBeNull = true)
    {
        if (!IsObjectValid(entity, canBeNull)) return;
        entity!.SetActive(false);
        entity.SetActive(true);
    }

    /// <summary>Deactivates now and activates again after <paramref name="delay"/> real seconds.</summary>
    public static void Reactivate(this Entity? entity, float delay, bool canBeNull = true)
    {
        if (!IsObjectValid(entity, canBeNull)) return;
        entity!.SetActive(false);
        entity.On(delay, canBeNull);
    }

    public static void SwitchActivity(this Entity? entity, bool canBeNull = true)
    {
        if (IsObjectValid(entity, canBeNull)) entity!.SetActive(!entity.ActiveSelf);
    }

    public static void OnAll(this IReadOnlyList<Entity?> entities) { for (int i = 0; i < entities.Count; i++) entities[i].On(true); }
    public static void OffAll(this IReadOnlyList<Entity?> entities) { for (int i = 0; i < entities.Count; i++) entities[i].Off(true); }
    public static void OnAll(this IEnumerable<Entity?> entities) { foreach (var e in entities) e.On(true); }
    public static void OffAll(this IEnumerable<Entity?> entities) { foreach (var e in entities) e.Off(true); }

    public static void OnAll(this IReadOnlyList<Transform?> transforms) { for (int i = 0; i < transforms.Count; i++) RequireTransform(transforms[i], i).Entity.On(false); }
    public static void OffAll(this IReadOnlyList<Transform?> transforms) { for (int i = 0; i < transforms.Count; i++) RequireTransform(transforms[i], i).Entity.Off(false); }

    public static void OnAll(this IEnumerable<Transform?> transforms)
    {
        int i = 0;
        foreach (var t in transforms) RequireTransform(t, i++).Entity.On(false);
    }

    public static void OffAll(this IEnumerable<Transform?> transforms)
    {
        int i = 0;
        foreach (var t in transforms) RequireTransform(t, i++).Entity.Off(false);
    }

    private static Transform RequireTransform(Transform? t, int index) =>
        t ?? throw new ArgumentNullException(nameof(t), $"Transform at index {index} of the list to switch is missing.");

    /// <summary>Moves the entity to the scene root, keeping its world placement, then activates it.</summary>
    public static void DeattachOn(this Entity entity)
    {
        entity.Transform.SetParent(null, true);
        entity.SetActive(true);
    }

    public static void DeattachOn(this Transform transform) => transform.Entity.DeattachOn();

    // ------------------------------------------------------------------ layers

    /// <summary>The index of the highest set bit of <paramref name="layerMask"/>; -1 for an empty or negative mask.</summary>
    public static int ToLayer(this int layerMask) => layerMask <= 0 ? -1 : 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)layerMask);

    /// <summary>Sets the layer on the entity and, depth first, on all its descendants.</summary>
    public static void SetLayerRecursively(this Entity? entity, int layer)
    {
        if (entity == null) return;
        entity.Layer = layer;
        var t = entity.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.SetLayerRecursively(layer);
    }

    // ------------------------------------------------------------------ timing and physics

    /// <summary>True when the engine's frame counter is a multiple of <paramref name="frames"/> (at least 1).</summary>
    public static bool IsTimeCountAppropriate(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "The frame period must be at least 1.");
        return World.Current.Time.FrameCount % frames == 0;
    }

    // Scratch for one query at a time; one per thread, as worlds may run side by side.
    [ThreadStatic] private static Collider[]? _overlapBuffer;
    private static Collider[] OverlapBuffer => _overlapBuffer ??= new Collider[256];

    /// <summary>
    /// Colliders overlapping a box at the collider's position plus its centre offset, with half-extents of
    /// its size times the x of its local scale, turned as the collider.
    /// </summary>
    public static Collider[] GetOverlaps(this BoxCollider box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var t = box.Transform;
        var center = t.Position + box.Center;
        var halfExtents = box.Size * t.LocalScale.X;
        int n = box.World.Physics.OverlapBox(center, halfExtents, t.Rotation, OverlapBuffer, ~0);
        if (n == 0) return Array.Empty<Collider>();
        var result = new Collider[n];
        Array.Copy(OverlapBuffer, result, n);
        Array.Clear(OverlapBuffer, 0, n);
        return result;
    }

    /// <summary>An awaitable delay of <paramref name="f"/> seconds of scaled game time, resumed in the frame update.</summary>
    public static DelayScheduler.Delay Seconds(float f) => World.Current.Delays.Seconds(f);

    /// <summary>Runs <paramref name="action"/> (if given) after <paramref name="delay"/> seconds of real time.</summary>
    public static Tween AfterCall(float delay, Action? action) => World.Current.Tweens.DelayedCall(delay, action, ignoreTimeScale: true);

    public static Tween SineEase(this Tween tween) => tween.SetEase(Ease.InOutSine);
}
