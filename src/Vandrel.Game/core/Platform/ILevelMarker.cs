namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: the level scene's marker as the progression database reads it before its first
/// frame. The level marker component should implement it.
/// </summary>
public interface ILevelMarker
{
    int SceneNumber { get; }
}
