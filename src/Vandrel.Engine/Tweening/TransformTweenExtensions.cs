/*
 * Lets calling code start tweens from a transform without looking up the engine. Each method finds
 * the TweenEngine through the transform's entity and world, then hands its arguments on unchanged,
 * with the transform first. No state is kept here; the returned Tween is the handle on which
 * easing, delay, loops and callbacks are set. KillTweens goes by target, so it misses a tween that
 * SetTarget has since given to another object.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Tweens started from the transform itself, on the tween engine of its world: <c>transform.TweenMove(point, 0.5f).SetEase(Ease.OutQuad)</c>.</summary>
public static class TransformTweenExtensions
{
    /// <summary>
    /// An extension method can be called on null, so the check reports a null transform as an
    /// argument error before Entity is read.
    /// </summary>
    private static TweenEngine Engine(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.Entity.World.Tweens;
    }

    /// <summary>
    /// The end is a value to reach, unless SetRelative on the returned handle makes it an offset.
    /// </summary>
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Engine(t).Move(t, end, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Engine(t).LocalMove(t, end, duration);

    /// <summary>Turns the world rotation to Euler degrees, by the full angles unless <paramref name="mode"/> says shortest.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Full) =>
        Engine(t).Rotate(t, eulerDegrees, duration, mode);

    /// <summary>
    /// From 0 degrees, an end of 350 on one axis turns 350 forwards in Full mode but 10 backwards
    /// in Shortest.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Full) =>
        Engine(t).LocalRotate(t, eulerDegrees, duration, mode);

    public static Tween TweenScale(this Transform t, float end, float duration) => Engine(t).Scale(t, end, duration);
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Engine(t).Scale(t, end, duration);

    /// <summary>
    /// Mind the order of power and jumps: two whole-number literals compile either way round, since
    /// an int converts to float.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Engine(t).Jump(t, end, power, jumps, duration);

    public static Tween TweenLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Engine(t).LocalJump(t, end, power, jumps, duration);

    /// <summary>
    /// The defaults are compiled into the calling code, so a changed default reaches callers only
    /// when they are rebuilt.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Engine(t).PunchPosition(t, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Engine(t).PunchScale(t, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, float vibrato = 10f, float elasticity = 1f) =>
        Engine(t).PunchRotation(t, punch, duration, vibrato, elasticity);

    public static Tween TweenShakePosition(this Transform t, Vector3 strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Engine(t).ShakePosition(t, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>
    /// Chosen over the Vector3 overload by the type of strength alone; name fadeOut to change it
    /// without repeating vibrato and randomness.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Engine(t).ShakePosition(t, strength, duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakeRotation(this Transform t, Vector3 strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Engine(t).ShakeRotation(t, strength, duration, vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, Vector3 strength, float duration, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Engine(t).ShakeScale(t, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>
    /// Takes a displacement, where the other moves take an end point.
    /// </summary>
    public static Tween TweenBlendableLocalMoveBy(this Transform t, Vector3 by, float duration) =>
        Engine(t).BlendableLocalMoveBy(t, by, duration);

    /// <summary>Kills every tween whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Engine(t).Kill(t, complete);
}
