namespace Vandrel.Engine;

/// <summary>
/// Fades, disables or lets the pointer through everything below its entity: the effective alpha
/// multiplies down the hierarchy, a non-interactable group disables the controls below it, and a
/// group that does not block raycasts makes the elements below it invisible to the pointer. A group
/// with <see cref="IgnoreParentGroups"/> starts afresh, ignoring the groups above it.
/// </summary>
/// <remarks>Alpha is visual only: a group at alpha 0 that still blocks raycasts still catches the
/// pointer, so panels that hide also switch <see cref="BlocksRaycasts"/> off.</remarks>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true, _ignoreParentGroups;

    public bool Interactable = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            if (value) MayLetTargetsThrough();
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            if (value) MayLetTargetsThrough();
        }
    }

    // Below a canvas that held no target one may be hit again when a group stops letting the pointer
    // through (BlocksRaycasts set, or a group that let it through switched off) or starts afresh from
    // the groups above (IgnoreParentGroups set, or such a group switched on); any other change only
    // lets the pointer through in more places.
    private void MayLetTargetsThrough()
    {
        if (Entity != null) UiLayout.TargetsMayHaveChanged(Entity);
    }

    protected internal override void OnEnabled()
    {
        if (_ignoreParentGroups) MayLetTargetsThrough();
    }

    protected internal override void OnDisabled()
    {
        if (!_blocksRaycasts) MayLetTargetsThrough();
    }

    /// <summary>Opacity 0..1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The product of the alphas of the groups above and on <paramref name="entity"/>.</summary>
    public static float EffectiveAlpha(Entity entity)
    {
        var node = Identity();
        ApplyInherited(entity, ref node);
        return node.Alpha;
    }

    /// <summary>False when a group on or above <paramref name="entity"/> is not interactable.</summary>
    public static bool IsInteractableInHierarchy(Entity entity)
    {
        var node = Identity();
        ApplyInherited(entity, ref node);
        return node.Interactable;
    }

    /// <summary>False when a group on or above <paramref name="entity"/> lets the pointer through.</summary>
    public static bool BlocksRaycastsInHierarchy(Entity entity)
    {
        var node = Identity();
        ApplyInherited(entity, ref node);
        return node.BlocksRaycasts;
    }

    private static UiNode Identity() => new() { Alpha = 1f, Interactable = true, BlocksRaycasts = true };

    /// <summary>Applies the groups of <paramref name="entity"/> and its ancestors, stopping after one that ignores its parents.</summary>
    internal static void ApplyInherited(Entity entity, ref UiNode node)
    {
        for (var t = entity.Transform; t != null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                node.Alpha *= g._alpha;
                node.Interactable &= g.Interactable;
                node.BlocksRaycasts &= g._blocksRaycasts;
                stop |= g._ignoreParentGroups;
            }
            if (stop) return;
        }
    }
}
