using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Plays a random clip of its list on its entity's audio source when the level is won.</summary>
public class PlayWinAudioOnWin : GameStateMachineUser
{
    public AudioClip[] _clips = Array.Empty<AudioClip>();

    public override void OnGameWin()
    {
        var source = Entity.GetComponent<AudioSource>();
        if (source == null) return;
        if (_clips.Length > 0) source.Clip = _clips.GetRandomElement();
        source.Play();
    }
}
