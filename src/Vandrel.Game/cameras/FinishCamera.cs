using System.Numerics;
using Kestrow.Core;
using Vandrel.Engine;

/// <summary>
/// The view of a won level: on a win its entity starts turning by <see cref="rotateVector"/> every
/// <see cref="rotateSpeed"/> seconds, without end, and its virtual camera takes over (priority 100).
/// A virtual camera that follows the squad from its entity's angle thus orbits round it.
/// </summary>
public class FinishCamera : GameStateMachineUser
{
    public const int FinishPriority = 100;

    /// <summary>Seconds one turn step takes.</summary>
    public float rotateSpeed = 4f;
    /// <summary>Degrees added per step.</summary>
    public Vector3 rotateVector = new(0f, 60f, 0f);

    /// <summary>The endless orbit started by the win, if any.</summary>
    public Tween Orbit { get; private set; }

    public override void OnGameWin()
    {
        var angles = Wrap360(Transform.EulerAngles);
        Orbit = World.Tweens.LocalRotate(Transform, angles + rotateVector, rotateSpeed, RotateMode.Shortest)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        SetFinishCamera();
    }

    public void SetFinishCamera() => CameraPriority.Set(this, FinishPriority);

    private static Vector3 Wrap360(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }
}
