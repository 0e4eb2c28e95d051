using Kestrow.Platform;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Sets the target frame rate when the scene starts; <see cref="Apply"/> lowers physics and light quality.</summary>
public class FPSBooster : Component
{
    public int _desiredFPS = 60;
    public float _physFPS = 33f;
    public bool _shadows;
    public bool _pp;

    private sealed class Requests { public bool Shadows; }

    /// <summary>Whether the last <see cref="Apply"/> in the current world asked for shadows (the renderer has no shadow switch yet).</summary>
    public static bool ShadowsRequested => Kestrow.Core.WorldState.IfAny<Requests>()?.Shadows ?? false;

    protected override void OnStart() => GamePlatform.TargetFrameRate = _desiredFPS;

    /// <summary>
    /// Sets the physics step to 1 / <see cref="_physFPS"/>. Shadows and post-processing are recorded only:
    /// the renderer draws neither yet.
    /// </summary>
    public void Apply()
    {
        if (_physFPS <= 0) throw new InvalidOperationException($"FPSBooster on '{Entity.Name}' needs a positive physics rate, got {_physFPS}.");
        World.Time.FixedDeltaTime = 1f / _physFPS;
        World.GetOrAddService(static _ => new Requests()).Shadows = _shadows;
    }
}
