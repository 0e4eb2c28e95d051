namespace Kestrow.Gameplay;

/// <summary>Named sound presets; not read in play.</summary>
public class Sounds
{
    public SoundPreset? onWin;
}
