using System.Collections;
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Common;

/// <summary>Before the first frame, waits a random game time in <see cref="delay"/>, then invokes <see cref="action"/> once.</summary>
public class DoActionOnStart : SmartScript
{
    public CallList action = new();
    public Vector2 delay;

    protected override void OnStart() => StartRoutine(Run(KMath.RandomFloat(delay)));

    private IEnumerator Run(float seconds)
    {
        if (seconds > 0f) yield return new WaitSeconds(seconds);
        action.Invoke();
    }
}
