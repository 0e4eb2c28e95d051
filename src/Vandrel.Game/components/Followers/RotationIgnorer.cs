using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Follows its parent's movement but not its turning: it leaves the parent and keeps its offset in world space.</summary>
public class RotationIgnorer : SmartScript
{
    public Transform? _target;
    public Vector3 _originalSwift;

    protected override void OnStart()
    {
        _originalSwift = Transform.LocalPosition;
        _target = Transform.Parent;
        Transform.SetParent(null, true);
    }

    protected override void OnUpdate()
    {
        if (_target == null || _target.Entity.IsDestroyed) return;
        Transform.Position = _target.Position + _originalSwift;
    }
}
