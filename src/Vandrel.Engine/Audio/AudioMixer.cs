namespace Vandrel.Engine;

/// <summary>
/// The world's mixer: its exposed parameter "MasterVolume" is the master volume in decibels
/// (0 full, −80 or less silent, at most +20), read and written by name like the other settings
/// of a mixer asset.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const float MinDecibels = Decibels.Silent;
    public const float MaxDecibels = 20f;

    private readonly Log _log;
    private HashSet<string>? _warned;
    private float _masterDb;

    private float _playerVolume = 1f;

    internal AudioMixer(Log log) { _log = log; }

    /// <summary>Raised after the master volume changed.</summary>
    public event Action? Changed;

    public float MasterVolumeDb
    {
        get => _masterDb;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a number of decibels.");
            value = Math.Clamp(value, MinDecibels, MaxDecibels);
            if (value == _masterDb) return;
            _masterDb = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The player's own volume setting, 0..1, on top of the master volume (a mute keeps it).</summary>
    public float PlayerVolume
    {
        get => _playerVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The player volume must be a number within 0..1.");
            value = Math.Clamp(value, 0f, 1f);
            if (value == _playerVolume) return;
            _playerVolume = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Linear gain of the master volume (0 when silent), the player's volume included.</summary>
    public float MasterVolume => Decibels.ToLinear(_masterDb) * _playerVolume;

    /// <summary>Sets an exposed parameter; an unknown name logs one warning and returns false.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name != MasterVolumeParameter) return Unknown(name);
        if (float.IsNaN(value))
        {
            _log.Error($"Audio mixer: '{name}' cannot be set to NaN; it stays at {_masterDb} dB.");
            return false;
        }
        MasterVolumeDb = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (name == MasterVolumeParameter)
        {
            value = _masterDb;
            return true;
        }
        value = 0f;
        return Unknown(name);
    }

    /// <summary>Puts a parameter back to its default (0 dB for the master volume).</summary>
    public bool ClearFloat(string name)
    {
        if (name != MasterVolumeParameter) return Unknown(name);
        MasterVolumeDb = 0f;
        return true;
    }

    private bool Unknown(string name)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name ?? "")) _log.Warning($"Audio mixer has no exposed parameter '{name}' (it has '{MasterVolumeParameter}').");
        return false;
    }
}
