using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The SDK test scene's menu: each of its four buttons closes every panel and opens its own.</summary>
public class CanvasManager : SmartScript
{
    public List<Entity> GamePanel = new();
    public Button? LoginButton;
    public Button? AdsButton;
    public Button? PayButton;
    public Button? OtherMethodsButton;
    public Entity? LoginPanel;
    public Entity? AdsPanel;
    public Entity? PayPanel;
    public Entity? OtherMethodsPanel;
    /// <summary>The tab of the open panel is drawn in this colour, the others in <see cref="tabColor"/>.</summary>
    public Color openTabColor = new(0.95f, 0.62f, 0.2f);
    public Color tabColor = new(0.22f, 0.4f, 0.75f);

    protected override void OnStart()
    {
        Wire(LoginButton, LoginPanel);
        Wire(AdsButton, AdsPanel);
        Wire(PayButton, PayPanel);
        Wire(OtherMethodsButton, OtherMethodsPanel);
    }

    private void Wire(Button? button, Entity? panel)
    {
        button?.OnClick.AddListener(() => Open(panel));
        if (panel != null && panel.ActiveSelf) Tint(button, true);
    }

    public void Open(Entity? panel)
    {
        foreach (var p in GamePanel) p.Off();
        panel.On();
        Tint(LoginButton, panel == LoginPanel);
        Tint(AdsButton, panel == AdsPanel);
        Tint(PayButton, panel == PayPanel);
        Tint(OtherMethodsButton, panel == OtherMethodsPanel);
    }

    private void Tint(Button? tab, bool open)
    {
        if (tab?.TargetGraphic != null) tab.TargetGraphic.Color = open ? openTabColor : tabColor;
    }
}
