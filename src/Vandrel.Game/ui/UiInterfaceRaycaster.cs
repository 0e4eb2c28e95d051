using System.Numerics;
using Kestrow.Platform;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>The framework's interface raycast answered by the world's interface: is a raycast target under the screen point?</summary>
public sealed class UiInterfaceRaycaster : IInterfaceRaycaster
{
    private readonly World _world;

    public UiInterfaceRaycaster(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>From the last layout of the frame; false while the world has no interface.</summary>
    public bool IsOverElement(Vector2 screenPoint) => _world.GetSystem<UiSystem>()?.IsScreenPointOverInterface(screenPoint) ?? false;
}
