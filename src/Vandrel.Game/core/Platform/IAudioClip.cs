namespace Kestrow.Platform;

/// <summary>INTEGRATION SEAM: a sound asset. The engine's clip type should replace it.</summary>
public interface IAudioClip
{
    string Name { get; }
}
