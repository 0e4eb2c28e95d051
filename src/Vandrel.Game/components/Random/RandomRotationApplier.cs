using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>Before the first frame turns its entity about its own axes by a random angle up to <see cref="_amplitude"/> degrees per axis.</summary>
public class RandomRotationApplier : SmartScript
{
    public float _amplitude;
    public Vector3 _axes = Vector3.One;

    protected override void OnStart() => Transform.Rotate(RandomCube.Point(_axes * _amplitude));
}
