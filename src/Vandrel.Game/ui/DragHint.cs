using Kestrow.Core;
using Vandrel.Engine;

/// <summary>
/// The one-line "drag to move" hint of a new player's first level: it shows when the level starts
/// running and goes at the first steering (a drag, the keys or the stick) or after
/// <see cref="showSeconds"/> of play (a pause does not use them up).
/// </summary>
public class DragHint : GameStateMachineUser
{
    /// <summary>What shows the hint (hidden until the level runs).</summary>
    public Entity? content;
    public Joystick? joystick;
    public float showSeconds = 8f;

    private float _shownAt = -1f;

    protected override void OnCreate() => content?.SetActive(false);

    public override void OnGameRun()
    {
        if (_shownAt >= 0f || content == null) return;
        _shownAt = World.Time.Time;
        content.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (_shownAt < 0f) return;
        bool steered = joystick != null && joystick.IsActiveAndEnabled && joystick.Direction != System.Numerics.Vector2.Zero;
        if (steered || World.Time.Time - _shownAt > showSeconds) World.Destroy(Entity);
    }
}
