using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Shows a number of its children: the first ones, or (by default) the last ones.</summary>
public class NumericSiblingActivator : SmartScript
{
    public bool _isFromTopToBottom;
    private int _activeChildrenCount;

    /// <summary>How many children are on; values outside 0..child count are clamped.</summary>
    public int ActiveChildrenCount
    {
        get => _activeChildrenCount;
        set
        {
            int count = Transform.ChildCount;
            for (int i = 0; i < count; i++) Transform.GetChild(i).Entity.SetActive(false);
            int n = Math.Clamp(value, 0, count);
            _activeChildrenCount = n;
            for (int k = 0; k < n; k++)
                Transform.GetChild(_isFromTopToBottom ? k : count - 1 - k).Entity.SetActive(true);
        }
    }
}
