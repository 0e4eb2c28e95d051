using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utilities;

/// <summary>Plays a random clip of its list on its entity's audio source when the level is won.</summary>
public class PlayWinAudioOnWin : GameStateMachineUser
{
    public IAudioClip[] _clips = Array.Empty<IAudioClip>();

    public override void OnGameWin()
    {
        var source = Entity.GetComponent<IAudioSource>();
        if (source == null) return;
        if (_clips.Length > 0) source.Clip = _clips.GetRandomElement();
        source.Play();
    }
}
