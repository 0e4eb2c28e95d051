using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Gameplay;

/// <summary>Before the first frame shifts its entity by a random offset up to <see cref="_amplitude"/> per axis.</summary>
public class RandomSwiftApplier : SmartScript
{
    public float _amplitude;
    public Vector3 _axes = Vector3.One;

    protected override void OnStart() => Transform.Position += RandomCube.Point(_axes * _amplitude);
}
