using Vandrel.Engine;

namespace Kestrow.Cameras;

/// <summary>
/// Shakes the virtual camera on its entity through its noise stage: a shake sets the noise's frequency
/// gain and starts the amplitude gain at the profile's intensity, then lowers it linearly to exactly 0
/// over the profile's time (game time). A new shake restarts both.
/// </summary>
public class CameraShaker : Component
{
    public const string ShakeCallName = nameof(ShakeUsingProfile);

    public VirtualCamera? _vcam;
    public CameraNoise? _cameraNoise;
    public ShakeProfile? _shakeProfile;
    /// <summary>Seconds of the running shake left.</summary>
    public float _shakeTimer;

    /// <summary>Starts <paramref name="profile"/> after its delay; the run that comes due uses the profile most recently asked for.</summary>
    protected void Shake(ShakeProfile? profile)
    {
        if (_vcam == null || _vcam.IsDestroyed)
        {
            _vcam = GetComponent<VirtualCamera>();
            _cameraNoise = _vcam?.Noise;
        }
        if (profile == null) return;
        _shakeProfile = profile;
        Invoke(ShakeCallName, ShakeUsingProfile, profile.delay);
    }

    public void ShakeUsingProfile()
    {
        var p = _shakeProfile;
        var noise = _cameraNoise;
        if (p == null || noise == null) return;
        noise.FrequencyGain = p.frequency;
        _shakeTimer = p.time;
        // A shake that lasts no time is no shake; otherwise the camera would keep the intensity for good.
        noise.AmplitudeGain = p.time > 0f ? p.intensity : 0f;
    }

    protected override void OnUpdate()
    {
        if (_shakeTimer <= 0f) return;
        _shakeTimer -= World.Time.DeltaTime;
        var p = _shakeProfile;
        if (p == null || _cameraNoise == null) return;
        float t = Math.Clamp(1f - _shakeTimer / p.time, 0f, 1f);
        _cameraNoise.AmplitudeGain = p.intensity * (1f - t);
    }
}
