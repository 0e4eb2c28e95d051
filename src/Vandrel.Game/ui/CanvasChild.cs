using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>Before its first frame, moves its entity under the first canvas of the scene (keeping its world placement).</summary>
public class CanvasChild : Component
{
    protected override void OnStart()
    {
        var canvas = World.FindFirst<Canvas>();
        if (canvas != null) Transform.SetParent(canvas.Transform, true);
    }
}
