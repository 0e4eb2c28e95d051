/*
 * Draws two independent random vectors through RandomCube on start and applies them to the
 * entity's Rigidbody as impulses; with no body it only logs a warning.
 */
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>Before the first frame gives its body one random push and one random spin.</summary>
public class RandomForcesApplier : SmartScript
{
    public float _forceRange;
    public Vector3 _forceAxes = Vector3.One;
    public float _torqueRange;
    public Vector3 __torqueAxes = Vector3.One;

    protected override void OnStart()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            World.Log.Warning($"RandomForcesApplier on '{Entity.Name}' has no Rigidbody to push.");
            return;
        }
        // With a range of 5 and axes (1, 0, 1), X and Z each land in −5..5 and Y stays 0.
        body.AddForce(RandomCube.Point(_forceAxes * _forceRange), ForceMode.Impulse);
        body.AddTorque(RandomCube.Point(__torqueAxes * _torqueRange), ForceMode.Impulse);
    }
}
