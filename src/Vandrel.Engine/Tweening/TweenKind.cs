namespace Vandrel.Engine;

/// <summary>What a pooled tween animates; picks how it reads and writes its values.</summary>
// Every kind before Float animates a transform; creation checks for one by that order.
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
