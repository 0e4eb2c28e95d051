using System.Numerics;

namespace Kestrow.Platform;

/// <summary>INTEGRATION SEAM: the interface toolkit's raycast from a screen point.</summary>
public interface IInterfaceRaycaster
{
    /// <summary>Whether at least one interface element lies under <paramref name="screenPoint"/>.</summary>
    bool IsOverElement(Vector2 screenPoint);
}
