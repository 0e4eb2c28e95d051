using System.Numerics;
using Kestrow.Animations;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Short code-fired tweens with the shared presets of <see cref="TweenSettings"/>: punches and shakes.</summary>
public static class TweenSugar
{
    /// <summary>Punches the target's scale by the preset's amplitude on all three axes; it ends at the scale it started from.</summary>
    public static Tween Punch(this Transform target, PunchData data)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(data);
        return target.Entity.World.Tweens
            .PunchScale(target, new Vector3(data.amplitude), data.duration, data.vibrato, data.elasticity)
            .SetEase(data.ease);
    }

    public static Tween PunchUI(this Transform target) => Punch(target, TweenSettings.Active.UIPunch);

    public static Tween PunchGameplay(this Transform target) => Punch(target, TweenSettings.Active.GameplayPunch);

    /// <summary>Shakes the target's position by the preset's amplitude, fading out towards the end; it ends where it started.</summary>
    public static Tween Shake(this Transform target, ShakeData data)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(data);
        return target.Entity.World.Tweens
            .ShakePosition(target, data.amplitude, data.duration, data.vibrato, data.randomness, fadeOut: true)
            .SetEase(data.ease);
    }

    public static Tween ShakeUI(this Transform target) =>
        Shake(target, TweenSettings.Active.UIShake ?? throw new InvalidOperationException("TweenSettings has no UIShake preset, so the interface shake cannot play."));

    public static Tween ShakeGameplay(this Transform target) =>
        Shake(target, TweenSettings.Active.GameplayShake ?? throw new InvalidOperationException("TweenSettings has no GameplayShake preset, so the gameplay shake cannot play."));

    [ThreadStatic] private static List<AuthoredTween>? _authored;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static List<AuthoredTween> Authored => _authored ??= new();

    /// <summary>Restarts every authored tween (<see cref="AuthoredTween"/>) on <paramref name="target"/> whose id is <paramref name="id"/>.</summary>
    public static void RestartTween(this Entity target, string id)
    {
        ArgumentNullException.ThrowIfNull(target);
        Authored.Clear();
        target.GetComponents(Authored);
        for (int i = 0; i < Authored.Count; i++)
            if (string.Equals(Authored[i].id, id, StringComparison.Ordinal)) Authored[i].Restart();
        Authored.Clear();
    }
}
