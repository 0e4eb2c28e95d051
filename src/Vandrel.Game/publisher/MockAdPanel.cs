using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>A mock advertisement panel (banner, interstitial, big native): its close button hides it.</summary>
public class MockAdPanel : SmartScript
{
    public Button? closeButton;

    private Action? _close;

    protected override void OnCreate() => closeButton?.OnClick.AddListener(_close ??= Close);

    public void Close() => Entity.SetActive(false);
}
