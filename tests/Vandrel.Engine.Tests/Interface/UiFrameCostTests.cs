using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class UiFrameCostTests
{
    [Fact]
    public void Laying_out_drawing_and_pointing_at_an_unchanged_interface_allocates_nothing()
    {
        var f = new UiFixture();
        var panel = Ui.CreateImage("Panel", f.Canvas.Transform, new Vector2(800, 600), BuiltInSprites.Rounded);
        panel.Type = ImageType.Sliced;
        panel.Entity.AddComponent<CanvasGroup>().Alpha = 0.9f;
        Ui.CreateText("Price", panel.Transform, "<color=#FFD700>140</color> <sprite=0> 等级 3", 40, new Vector2(500, 80));
        var button = Ui.CreateButton("Buy", panel.Transform, new Vector2(300, 100), "Buy", anchoredPosition: new Vector2(0, -200));
        button.OnClick.AddListener(() => { });
        var cooldown = Ui.CreateImage("Cooldown", panel.Transform, new Vector2(100, 100), BuiltInSprites.Circle, anchoredPosition: new Vector2(300, 200));
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillAmount = 0.3f;
        Ui.CreateSlider("Bar", panel.Transform, new Vector2(400, 30), anchoredPosition: new Vector2(0, 200));
        var ui = f.Ui_;
        var p = button.Rect!.ScreenPosition;

        for (int i = 0; i < 3; i++) { f.Pointer(p, i == 1); ui.BuildDrawList(); }
        long allocated = Allocation.Quietest(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                ((IFrameSystem)ui).EarlyUpdate();
                ui.BuildDrawList();
                ui.RaycastTop(p + new Vector2(i, 0));
            }
        });
        Assert.Equal(0, allocated);
    }
}
