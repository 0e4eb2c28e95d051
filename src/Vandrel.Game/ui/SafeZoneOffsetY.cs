using System.Numerics;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>On screens with a notch (a safe area shorter than the screen), moves its entity by <c>CoreSettings.safeZoneOffset</c> along y.</summary>
public class SafeZoneOffsetY : Component
{
    protected override void OnStart()
    {
        var screen = World.Screen;
        var (min, max) = screen.SafeArea;
        if (max.Y - min.Y < screen.Height)
            Transform.LocalPosition += new Vector3(0f, CoreSettings.Active.safeZoneOffset, 0f);
    }
}
