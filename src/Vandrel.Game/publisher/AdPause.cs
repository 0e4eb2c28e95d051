using Vandrel.Engine;

/// <summary>
/// Keeps game time still while a full-screen advertisement is up (the interstitial, the rewarded video, a big
/// native shown full screen), as a native full-screen ad pauses the app. When the last one closes, time runs at
/// the scale it should have then: a scale set behind the ad (a level-up window closed meanwhile) is honoured.
/// </summary>
public sealed class AdPause : IFrameSystem
{
    private readonly World _world;
    private readonly List<object> _holders = new();
    private float _resumeScale = 1f;

    private AdPause(World world) { _world = world; }

    /// <summary>The ad pause of <paramref name="world"/>, added on first use.</summary>
    public static AdPause For(World world) => world.GetSystem<AdPause>() ?? world.AddSystem(new AdPause(world));

    /// <summary>Whether a full-screen ad holds the game still.</summary>
    public bool IsPaused => _holders.Count > 0;

    public void Hold(object ad)
    {
        if (_holders.Contains(ad)) return;
        if (_holders.Count == 0) _resumeScale = _world.Time.TimeScale;
        _holders.Add(ad);
        Enforce();
    }

    public void Release(object ad)
    {
        if (!_holders.Remove(ad) || _holders.Count > 0) return;
        _world.Time.TimeScale = _resumeScale;
    }

    public void EarlyUpdate() => Enforce();

    // Before the next frame's clock reads the scale: whatever changed it during this frame waits for the ad.
    public void LateFrame() => Enforce();

    private void Enforce()
    {
        if (_holders.Count == 0) return;
        float scale = _world.Time.TimeScale;
        if (scale == 0f) return;
        _resumeScale = scale;
        _world.Time.TimeScale = 0f;
    }
}
