namespace Vandrel.Engine;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
    /// <summary>Every loop adds the tween's change again from where the previous loop ended.</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle is interpolated as given, so 720 degrees on an axis turns twice.</summary>
    Full,
    /// <summary>The rotation turns the shortest way to the orientation the angles describe.</summary>
    Shortest,
}

internal enum TweenKind : byte
{
    Position, LocalPosition,
    RotationEuler, LocalRotationEuler, RotationShortest, LocalRotationShortest,
    LocalScale,
    Jump, LocalJump,
    PunchPosition, PunchScale, PunchRotation,
    ShakePosition, ShakeRotation, ShakeScale,
    BlendableLocalMove,
    Float, Vector2, Vector3, Color, ColorAlpha,
    FloatCallback,
    Delay,
}
