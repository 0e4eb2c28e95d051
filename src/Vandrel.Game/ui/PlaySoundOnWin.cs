using Kestrow.Core;

/// <summary>Plays its entity's sound preset player when the level starts running.</summary>
public class PlaySoundOnWin : GameStateMachineUser
{
    public SoundPresetPlayer? _soundPlayer;

    protected override void OnCreate() => _soundPlayer = Entity.GetComponent<SoundPresetPlayer>();

    public override void OnGameRun() => _soundPlayer?.Play();
}
