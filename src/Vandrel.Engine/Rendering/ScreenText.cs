using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A line of 2D text at a screen position (pixels from the top left), drawn over the 3D view.</summary>
public sealed class ScreenText : Component
{
    public string Text = "";
    public Vector2 Position;
    public float FontSize = 24f;
    public Color Color = Color.White;
}
