using System.Collections;
using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// A trigger that remembers the last <see cref="Beast"/> that entered it; a beast that leaves is
/// forgotten 3 s of game time later (whichever beast is remembered by then).
/// </summary>
public class EnemyDetector : Component
{
    public const float ForgetDelay = 3f;

    private Beast? _detectedBeast;

    public bool EnemyInRange => _detectedBeast.IsAlive();

    /// <summary>The remembered beast's position, or (0, 0, 0) when none is remembered.</summary>
    public Vector3 GetNearestBeastPosition() => EnemyInRange ? _detectedBeast!.Transform.Position : Vector3.Zero;

    protected override void OnTriggerEnter(Collider other)
    {
        var beast = other.Entity.GetComponent<Beast>();
        if (beast != null) _detectedBeast = beast;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Beast>() != null) StartRoutine(Forget());
    }

    private IEnumerator Forget()
    {
        yield return new WaitSeconds(ForgetDelay);
        _detectedBeast = null;
    }
}
