namespace Vandrel.Engine;

/// <summary>When a tween advances within the frame.</summary>
public enum TweenUpdateMode { Normal, Late, Fixed, Manual }

/// <summary>Placeholder: the tween engine.</summary>
public sealed class TweenEngine
{
    private readonly World _world;
    internal TweenEngine(World world) { _world = world; }
    internal void Update(TweenUpdateMode mode) { _ = _world; _ = mode; }
}
