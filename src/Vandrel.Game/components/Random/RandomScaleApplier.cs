using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>Before the first frame scales its entity by a random factor of <see cref="_scaleRange"/> (of its own scale when relative, else of one).</summary>
public class RandomScaleApplier : SmartScript
{
    public Vector2 _scaleRange = Vector2.One;
    public bool _isRelative;

    protected override void OnStart()
    {
        var baseScale = _isRelative ? Transform.LocalScale : Vector3.One;
        Transform.LocalScale = baseScale * KMath.RandomFloat(_scaleRange);
    }
}
