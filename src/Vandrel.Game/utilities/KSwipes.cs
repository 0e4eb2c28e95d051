using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Detects touch swipes and raises the static <see cref="SwipeHappened"/>. A long drag raises one swipe
/// per <see cref="minDistanceForSwipe"/> pixels travelled, because each swipe restarts the measure.
/// Directions are as the player sees them: screen y grows downwards, so the vertical difference is
/// flipped before it is judged, and a drag towards the top of the screen is <see cref="SwipeDirection.Up"/>.
/// </summary>
public class KSwipes : Component
{
    public bool detectSwipeOnlyAfterRelease;
    public float minDistanceForSwipe = 10f;
    public Vector2 fingerDownPosition;
    public Vector2 fingerUpPosition;

    private sealed class Listeners { public Action<SwipeData>? Handlers; }

    /// <summary>Raised for every swipe of the current world.</summary>
    public static event Action<SwipeData>? SwipeHappened
    {
        add => Kestrow.Core.WorldState.Of<Listeners>().Handlers += value;
        remove => Kestrow.Core.WorldState.Of<Listeners>().Handlers -= value;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fingerUpPosition = touch.Position;
                    fingerDownPosition = touch.Position;
                    break;
                case TouchPhase.Moved when !detectSwipeOnlyAfterRelease:
                    fingerDownPosition = touch.Position;
                    DetectSwipe();
                    break;
                case TouchPhase.Ended:
                    fingerDownPosition = touch.Position;
                    DetectSwipe();
                    break;
            }
        }
    }

    private void DetectSwipe()
    {
        var d = fingerDownPosition - fingerUpPosition;
        d.Y = -d.Y;
        if (MathF.Abs(d.Y) <= minDistanceForSwipe && MathF.Abs(d.X) <= minDistanceForSwipe) return;
        SwipeDirection direction = MathF.Abs(d.Y) > MathF.Abs(d.X)
            ? (d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down)
            : (d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left);
        var handler = World.GetOrAddService(static _ => new Listeners()).Handlers;
        if (handler == null) return;
        handler(new SwipeData(fingerDownPosition, fingerUpPosition, direction));
        fingerUpPosition = fingerDownPosition;
    }
}
