using System.Numerics;
using Vandrel.Engine;

namespace Utilities;

/// <summary>A tween described as data, playable on any entity.</summary>
public abstract class AnimationSettingsBase
{
    /// <summary>Starts the tween on <paramref name="target"/> and returns it.</summary>
    public abstract Tween Play(Transform target);
}

/// <summary>A world-position move, relative by default.</summary>
public class Move : AnimationSettingsBase
{
    public Vector3 to;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public bool isRelative = true;

    public override Tween Play(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.TweenMove(to, duration).SetEase(ease).SetRelative(isRelative);
    }
}

/// <summary>A uniform scale.</summary>
public class Scale : AnimationSettingsBase
{
    public float to = 1f;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public bool isRelative;

    public override Tween Play(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.TweenScale(to, duration).SetEase(ease).SetRelative(isRelative);
    }
}

/// <summary>A turn to Euler angles (degrees) the shortest way, in world or local space.</summary>
public class Rotation : AnimationSettingsBase
{
    public Vector3 to;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public bool isRelative;
    public bool isLocal;

    public override Tween Play(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = isLocal ? target.TweenLocalRotate(to, duration, RotateMode.Shortest) : target.TweenRotate(to, duration, RotateMode.Shortest);
        return tween.SetEase(ease).SetRelative(isRelative);
    }
}
