namespace Vandrel.Engine;

public sealed partial class World
{
    /// <summary>The world's sound: mixer, device backend and audio sources.</summary>
    public AudioSystem Audio => AudioSystem.Of(this);
}
