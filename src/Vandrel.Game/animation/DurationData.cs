using System.Numerics;

namespace Kestrow.Animations;

/// <summary>A duration range (seconds, min and max) shared by several animations.</summary>
public class DurationData
{
    public Vector2 value;

    public Vector2 Value => value;
}
