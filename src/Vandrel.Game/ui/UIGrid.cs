using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// Lays its active children out in rows of <see cref="columns"/> cells, left to right and top to bottom,
/// centred on this rect's middle (for lists built at run time, such as the characters menu).
/// </summary>
public class UIGrid : Component
{
    public int columns = 2;
    public Vector2 cellSize = new(300, 300);
    public Vector2 spacing = new(20, 20);

    private int _laidOut = -1;

    protected override void OnLateUpdate()
    {
        if (Transform.ChildCount == _laidOut) return;
        Layout();
    }

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++) if (Transform.GetChild(i).Entity.ActiveSelf) count++;
        int cols = Math.Max(1, columns);
        int rows = (count + cols - 1) / cols;
        var step = cellSize + spacing;
        float top = (rows - 1) * step.Y / 2f;
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.Entity.ActiveSelf) continue;
            var rect = child.Entity.GetComponent<UiRect>();
            if (rect == null) continue;
            int row = n / cols, col = n % cols;
            int inRow = Math.Min(cols, count - row * cols);
            float left = -(inRow - 1) * step.X / 2f;
            rect.AnchoredPosition = new Vector2(left + col * step.X, top - row * step.Y);
            n++;
        }
        _laidOut = Transform.ChildCount;
    }
}
