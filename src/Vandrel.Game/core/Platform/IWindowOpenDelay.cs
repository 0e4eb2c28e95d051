namespace Kestrow.Platform;

/// <summary>
/// INTEGRATION SEAM: a finish window's open delay, read by <c>SetActivityOnGameState</c> instead of its
/// own delay. The window component should implement it.
/// </summary>
public interface IWindowOpenDelay
{
    float OpenDelay { get; }
}
