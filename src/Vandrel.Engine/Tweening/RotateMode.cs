namespace Vandrel.Engine;

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle is interpolated as given, so 720 degrees on an axis turns twice.</summary>
    Full,
    /// <summary>The rotation turns the shortest way to the orientation the angles describe.</summary>
    Shortest,
}
