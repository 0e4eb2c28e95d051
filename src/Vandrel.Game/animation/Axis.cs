namespace Kestrow.Common;

/// <summary>One of the three axes of a 3D vector.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
