namespace Vandrel.Desktop.Drawing;

/// <summary>Every drawer the window uses, made once the window (and its GL context) exists.</summary>
internal static class Drawers
{
    public static List<IDrawer> CreateAll()
    {
        var list = new List<IDrawer>
        {
            new MeshDrawer(),
            new ParticleDrawer(),
            new ScreenTextDrawer(),
            new Interface.InterfaceDrawer(),
            new JoystickDrawer(),
            new DevTools.GizmoDrawer(),
            new DevTools.DebugConsoleDrawer(),
        };
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        return list;
    }
}
