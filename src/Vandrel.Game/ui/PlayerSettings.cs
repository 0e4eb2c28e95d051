using Vandrel.Engine;

/// <summary>
/// The player's settings beyond the two switches: the volume slider ("Volume", 0..1, default 1),
/// full screen ("Fullscreen", 0 or 1) and the interface language (<see cref="InterfaceLanguage"/>),
/// all in the preference store. Applied once when the world starts; F11 switches full screen from
/// anywhere in the game.
/// </summary>
public sealed class PlayerSettings : IFrameSystem
{
    public const string VolumeKey = "Volume";
    public const string FullscreenKey = "Fullscreen";

    private readonly World _world;

    private PlayerSettings(World world) { _world = world; }

    /// <summary>Applies what is stored and starts listening for F11.</summary>
    public static PlayerSettings Install(World world)
    {
        var settings = world.GetSystem<PlayerSettings>() ?? world.AddSystem(new PlayerSettings(world));
        AudioSystem.Of(world).Mixer.PlayerVolume = settings.Volume;
        world.Device.Fullscreen = settings.Fullscreen;
        InterfaceLanguage.For(world);
        return settings;
    }

    public static PlayerSettings For(World world) => world.GetSystem<PlayerSettings>() ?? Install(world);

    /// <summary>The slider's volume; a stored value outside 0..1 (or not a number) reads as the nearest valid one.</summary>
    public float Volume
    {
        get
        {
            float v = _world.Preferences.GetFloat(VolumeKey, 1f);
            return float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
        }
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            _world.Preferences.SetFloat(VolumeKey, v);
            AudioSystem.Of(_world).Mixer.PlayerVolume = v;
        }
    }

    public bool Fullscreen
    {
        get => _world.Preferences.GetInt(FullscreenKey, 0) == 1;
        set
        {
            _world.Preferences.SetInt(FullscreenKey, value ? 1 : 0);
            _world.Device.Fullscreen = value;
        }
    }

    public InterfaceLanguage Language => InterfaceLanguage.For(_world);

    void IFrameSystem.EarlyUpdate()
    {
        if (_world.Input.GetKeyDown(Key.F11)) Fullscreen = !Fullscreen;
    }
}
