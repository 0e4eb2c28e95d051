namespace Kestrow.Platform;

/// <summary>INTEGRATION SEAM: an interface button's click event. The interface toolkit's button should provide it.</summary>
public interface IButton
{
    void AddClickListener(Action listener);
}
