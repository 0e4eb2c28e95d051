using System.Numerics;
using Kestrow.Platform;
using Kestrow.UI;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A developer run of the game (the executable's <c>--dev</c>): the level scene then holds the cheat
/// component and a button that opens the debug console, and the window draws gizmos.
/// </summary>
public sealed class DeveloperRun
{
    public static DeveloperRun Of(World world) => world.GetOrAddService(static _ => new DeveloperRun());

    public bool Enabled { get; private set; }

    public static void Enable(World world)
    {
        Of(world).Enabled = true;
        GizmoList.Of(world).Enabled = true;
    }

    /// <summary>Adds the developer tools to a scene being built, in a developer run only.</summary>
    public static void AddTools(World world, Transform? interfaceParent)
    {
        if (!Of(world).Enabled) return;
        AddCheats(world);
        // Top left under the bars: the bottom edge of the level belongs to the banner.
        if (interfaceParent != null) AddConsoleButton(interfaceParent, new Vector2(110, -290), new Vector2(0f, 1f));
    }

    public static CheatConsole AddCheats(World world) => world.CreateEntity("CheatConsole").AddComponent<CheatConsole>();

    /// <summary>A small "console" button at <paramref name="anchoredPosition"/> from <paramref name="anchor"/> of <paramref name="parent"/>.</summary>
    public static ShowDebugConsoleOnClick AddConsoleButton(Transform parent, Vector2 anchoredPosition, Vector2 anchor)
    {
        var image = Ui.CreateImage("Console Button", parent, new Vector2(150, 64), BuiltInSprites.Rounded, new Color(0.15f, 0.15f, 0.2f, 0.8f), anchoredPosition, anchor);
        image.Type = ImageType.Sliced;
        Ui.CreateText("Caption", image.Transform, "console", 30, new Vector2(140, 50));
        image.Entity.AddComponent<KButton>();
        return image.Entity.AddComponent<ShowDebugConsoleOnClick>();
    }
}
