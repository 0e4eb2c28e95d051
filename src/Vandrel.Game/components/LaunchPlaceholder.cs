using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The launch scene's stand-in for the publisher's logo and login: a short title card that loads
/// the level scene after <see cref="delay"/> seconds of real time.
/// </summary>
public class LaunchPlaceholder : SmartScript
{
    public float delay = 0.5f;
    public int nextScene = 1;
    private bool _loading;

    protected override void OnStart() => _ = LoadLater();

    private async Task LoadLater()
    {
        await World.Delays.RealSeconds(delay);
        if (_loading || IsDestroyed) return;
        _loading = true;
        if (nextScene < 0 || nextScene >= World.Scenes.Count)
        {
            World.Log.Error($"LaunchPlaceholder: scene {nextScene} is not in the scene list ({World.Scenes.Count} scenes).");
            return;
        }
        World.Scenes.Load(nextScene);
    }
}
