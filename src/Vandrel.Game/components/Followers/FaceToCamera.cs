using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Keeps its entity turned towards the scene's camera (labels, billboards).</summary>
public class FaceToCamera : SmartScript
{
    private Camera? _camera;

    protected override void OnStart() => _camera = Camera.Main(World) ?? World.FindFirst<Camera>();

    protected override void OnUpdate()
    {
        if (_camera.IsAlive()) Transform.LookAt(_camera!.Transform.Position);
    }
}
