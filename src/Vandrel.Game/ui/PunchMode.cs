namespace Kestrow.UI;

/// <summary>What a value-bound label punches when its value changes.</summary>
public enum PunchMode
{
    Icon = 0,
    Label = 1,
    Both = 2,
    None = 3,
}
