using System.Numerics;

namespace Vandrel.Engine;

/// <summary>A line of 2D text at a screen position (pixels from the top left), drawn over the 3D view.</summary>
public sealed class ScreenText : Component, IIndexedItem
{
    public string Text = "";
    public Vector2 Position;
    public float FontSize = 24f;
    public Color Color = Color.White;

    private int _index = -1;
    int IIndexedItem.SetIndex { get => _index; set => _index = value; }
    protected internal override void OnEnabled() => OverlayRegistry.Of(World).Add(this);
    protected internal override void OnDisabled() => OverlayRegistry.Of(World).Remove(this);
}
