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

    protected override void OnStart()
    {
        Wire(LoginButton, LoginPanel);
        Wire(AdsButton, AdsPanel);
        Wire(PayButton, PayPanel);
        Wire(OtherMethodsButton, OtherMethodsPanel);
    }

    private void Wire(Button? button, Entity? panel) => button?.OnClick.AddListener(() => Open(panel));

    public void Open(Entity? panel)
    {
        foreach (var p in GamePanel) p.Off();
        panel.On();
    }
}
