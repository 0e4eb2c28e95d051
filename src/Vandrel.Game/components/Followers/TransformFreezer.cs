using System.Numerics;
using Kestrow.Utilities;

namespace Kestrow.Common;

/// <summary>Holds the chosen world position axes, and the rotation, at what they were when it was created.</summary>
public class TransformFreezer : SmartScript
{
    public bool freezeX, freezeY, freezeZ, freezeRotation;
    public Vector3 initialPosition;
    public Quaternion initialRotation;

    protected override void OnCreate()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if (freezeX) p.X = initialPosition.X;
        if (freezeY) p.Y = initialPosition.Y;
        if (freezeZ) p.Z = initialPosition.Z;
        if (freezeX || freezeY || freezeZ) Transform.Position = p;
        if (freezeRotation) Transform.Rotation = initialRotation;
    }
}
