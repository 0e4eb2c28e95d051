using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>
/// Fades the alpha of its target's renderer and of the interface graphics of the target and its active
/// descendants, skipping graphics on entities marked <see cref="AvoidChildrenFade"/> (except its own).
/// </summary>
/// <remarks>
/// Only the first kept graphic's fade is the animation's tween (it loops, restarts and dies with the
/// animation); the renderer fade and the fades of further graphics run once, untracked. They start with
/// the tracked tween rather than at once, so a start delay holds them too. A 3D <see cref="MeshRenderer"/>
/// stands for the sprite renderer of the world (its fade has no from-mode).
/// </remarks>
public class FadeAnimation : KAnimation
{
    public const string NothingToFadeMessage = "Can`t fade because there is no maskable or SpriteRenderer!";

    [ThreadStatic] private static List<Graphic>? _found;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static List<Graphic> Found => _found ??= new();
    private readonly List<Tween> _untracked = new();
    private Action? _startUntracked;

    protected override Tween CreateTween()
    {
        DropUnplayedUntracked();
        var target = Target;
        var tweens = target.Entity.World.Tweens;
        float end = CalculatedTo;
        float seconds = CalculatedDuration;
        Tween result = Tween.None;

        var renderer = target.Entity.GetComponent<MeshRenderer>();
        if (renderer != null)
            result = tweens.FadeColor(renderer, () => renderer.Color, c => renderer.Color = c, end, seconds);

        Found.Clear();
        CollectGraphics(target.Entity, Found);
        bool tracked = false;
        for (int i = 0; i < Found.Count; i++)
        {
            var g = Found[i];
            if (g.Entity != Entity && g.Entity.GetComponent<AvoidChildrenFade>() != null) continue;
            var fade = g.TweenFade(end, seconds);
            if (_isFrom) fade.From();
            if (!tracked)
            {
                if (result.IsActive) Untrack(result);
                result = fade;
                tracked = true;
            }
            else Untrack(fade);
        }
        Found.Clear();

        if (!result.IsActive) throw new InvalidOperationException(NothingToFadeMessage);
        if (_untracked.Count > 0) result.OnStart(_startUntracked ??= StartUntracked);
        return result;
    }

    /// <summary>The graphics of <paramref name="root"/> (active or not) and of its active descendants, in hierarchy order.</summary>
    private static void CollectGraphics(Entity root, List<Graphic> results)
    {
        root.GetComponents(results);
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Entity.GetComponentsInChildren(results);
    }

    private void Untrack(Tween tween)
    {
        tween.Pause();
        _untracked.Add(tween);
    }

    private void StartUntracked()
    {
        for (int i = 0; i < _untracked.Count; i++) _untracked[i].Play();
        _untracked.Clear();
    }

    /// <summary>Untracked fades of an earlier tween that never started would wait forever: they are freed.</summary>
    private void DropUnplayedUntracked()
    {
        for (int i = 0; i < _untracked.Count; i++) _untracked[i].Kill(false);
        _untracked.Clear();
    }
}
