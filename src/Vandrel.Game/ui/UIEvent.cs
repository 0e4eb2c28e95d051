namespace Kestrow.UI;

/// <summary>Which pair of button events an interface animation answers: press and release, or hover in and out.</summary>
public enum UIEvent
{
    Click = 0,
    Hover = 1,
}
