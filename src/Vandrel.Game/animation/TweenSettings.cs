using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>The shared punch and shake presets and the extra wait before a finished animation removes its target.</summary>
public class TweenSettings : SingletonData<TweenSettings>
{
    /// <summary>Seconds added to an animation's duration before its target is removed.</summary>
    public float killDelay = 0.05f;
    public PunchData UIPunch = new() { duration = 0.3f, amplitude = 0.2f, ease = Ease.InOutSine, vibrato = 8, elasticity = 1f };
    public PunchData GameplayPunch = new() { duration = 0.2f, amplitude = 0.2f, ease = Ease.OutQuad, vibrato = 10, elasticity = 1f };
    /// <summary>Authored; the interface shakes fail while it is missing.</summary>
    public ShakeData? UIShake;
    /// <summary>Authored; the gameplay shakes fail while it is missing.</summary>
    public ShakeData? GameplayShake;

    private sealed class Fallback
    {
        public TweenSettings? Defaults;
        public bool Warned;
    }

    /// <summary>The registered asset, or (with a one-time warning) an instance with the code defaults.</summary>
    public static TweenSettings Active
    {
        get
        {
            var asset = Instance;
            if (asset != null) return asset;
            if (!World.HasCurrent) return new TweenSettings();
            var fallback = World.Current.GetOrAddService(static _ => new Fallback());
            if (!fallback.Warned)
            {
                fallback.Warned = true;
                World.Current.Log.Warning("TweenSettings is not registered in the resources; the animations use its code defaults.");
            }
            return fallback.Defaults ??= new TweenSettings();
        }
    }
}
