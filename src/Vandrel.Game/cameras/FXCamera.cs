using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// An off-screen effect camera: it films the effect entities placed under it into its render texture,
/// which the interface images of the same kinds show over everything else. Everything is off until a
/// kind is played; a play switches that kind's image and effect on for the kind's lifetime, and a replay
/// within that time restarts the effect and keeps it on until the replay's end.
/// </summary>
public class FXCamera : SmartScript
{
    public const string StartLog = "Start";
    public const string MissingTypeMessage = "FXCamera does not contain type: ";
    public const string NotPreparedMessage = "Some objects of this fx type was not prepared!";

    public FXRenderTexture[] _textures = Array.Empty<FXRenderTexture>();
    public FXRenderTextureParticle[] _particles = Array.Empty<FXRenderTextureParticle>();
    public readonly Dictionary<FXRenderTextureType, float> _lastTimeUsages;
    public FXRenderTextureType[] _supportedTypes = Array.Empty<FXRenderTextureType>();

    public FXCamera()
    {
        _lastTimeUsages = new Dictionary<FXRenderTextureType, float>(ReferenceEqualityComparer.Instance);
    }

    protected override void OnStart()
    {
        var texture = Get<Camera>()?.TargetTexture;
        _textures = Finds<FXRenderTexture>();
        for (int i = 0; i < _textures.Length; i++)
        {
            _textures[i].RenderTexture = texture;
            _textures[i].Entity.SetActive(false);
        }
        _particles = ChildrenGets<FXRenderTextureParticle>();
        var types = new List<FXRenderTextureType>(_particles.Length);
        for (int i = 0; i < _particles.Length; i++)
        {
            _particles[i].Entity.SetActive(false);
            if (_particles[i].type != null) types.Add(_particles[i].type!);
        }
        _supportedTypes = types.ToArray();
        World.Log.Info(_supportedTypes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public bool HasType(FXRenderTextureType? type) => type != null && Array.IndexOf(_supportedTypes, type) >= 0;

    /// <summary>Starts a play of <paramref name="type"/> and returns at once; a failure goes to the error log.</summary>
    public void PlayFX(FXRenderTextureType type) => _ = Play(type);

    public void PlayRandom() => PlayFX(_supportedTypes.GetRandomElement());

    private async Task Play(FXRenderTextureType type)
    {
        var world = World;
        try
        {
            world.Log.Info(StartLog);
            if (!HasType(type)) throw new InvalidOperationException(MissingTypeMessage + type?.name);
            var image = FirstOf(_textures, type);
            var particle = FirstOfParticles(type);
            if (image == null || particle == null) throw new InvalidOperationException(NotPreparedMessage);

            // Off and on again, so a replay starts its effect from the beginning.
            image.Entity.SetActive(false);
            image.Entity.SetActive(true);
            particle.Entity.SetActive(false);
            particle.Entity.SetActive(true);
            float started = world.Time.Time;
            _lastTimeUsages[type] = started;

            await GameplaySugar.Seconds(type.lifetime);
            if (IsDestroyed) return;
            // A later play of the kind switches it off itself, at its own end.
            if (world.Time.Time < _lastTimeUsages[type] + type.lifetime) return;
            if (image.IsAlive()) image.Entity.SetActive(false);
            if (particle.IsAlive()) particle.Entity.SetActive(false);
        }
        catch (Exception ex)
        {
            world.Log.Error($"FXCamera on '{Entity.Name}' could not play '{type?.name}': {ex.Message}");
        }
    }

    private static FXRenderTexture? FirstOf(FXRenderTexture[] images, FXRenderTextureType type)
    {
        for (int i = 0; i < images.Length; i++)
            if (ReferenceEquals(images[i].type, type) && images[i].IsAlive()) return images[i];
        return null;
    }

    private FXRenderTextureParticle? FirstOfParticles(FXRenderTextureType type)
    {
        for (int i = 0; i < _particles.Length; i++)
            if (ReferenceEquals(_particles[i].type, type) && _particles[i].IsAlive()) return _particles[i];
        return null;
    }
}
