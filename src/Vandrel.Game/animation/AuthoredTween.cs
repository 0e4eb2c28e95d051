using Utilities;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// A tween authored on an entity under an id: built from its settings before the first frame (playing
/// at once with <see cref="autoPlay"/>), kept after it completes, and restarted by id through
/// <see cref="TweenSugar.RestartTween"/>.
/// </summary>
public class AuthoredTween : Component
{
    public string id = "";
    public AnimationSettingsBase? settings;
    public bool autoPlay = true;
    private Tween _tween;

    /// <summary>The built tween; none before the first frame or after it was killed.</summary>
    public Tween Tween => _tween;

    protected override void OnStart()
    {
        if (!_tween.IsActive) Build(autoPlay);
    }

    /// <summary>Plays the tween again from its start, delay included (building it first if needed).</summary>
    public void Restart()
    {
        if (!_tween.IsActive) Build(false);
        _tween.Restart(true);
    }

    private void Build(bool play)
    {
        if (settings == null) throw new InvalidOperationException($"Authored tween '{id}' on '{Entity.Name}' has no settings to play.");
        _tween = settings.Play(Transform).SetAutoKill(false);
        if (!play) _tween.Pause();
    }
}
