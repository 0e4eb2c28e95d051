/*
 * Holds a swipe's two end points and direction as given, without checking that they agree.
 */
using System.Numerics;

namespace Kestrow.Utilities;

public enum SwipeDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>One detected swipe.</summary>
public readonly record struct SwipeData(Vector2 startPosition, Vector2 endPosition, SwipeDirection direction);
