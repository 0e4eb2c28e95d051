/*
 * Runs four tweens on one icon at once, its colour alpha, group alpha, fill and flight to a
 * counter, and checks that each reaches its end value without disturbing the others.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Interface;

public class UiTweenTests
{
    [Fact]
    public void Interface_values_tween_and_belong_to_what_they_animate()
    {
        var f = new UiFixture();
        var icon = Ui.CreateImage("Coin", f.Canvas.Transform, new Vector2(64, 64), BuiltInSprites.Coin, new Color(1, 0.5f, 0, 1));
        var group = icon.Entity.AddComponent<CanvasGroup>();
        var counter = Ui.CreateRect("Counter", f.Canvas.Transform, new Vector2(80, 80), new Vector2(-60, -60), Vector2.One);
        icon.Type = ImageType.Filled;
        icon.FillAmount = 0;

        icon.TweenFade(0.2f, 0.5f);
        group.TweenFade(0.5f, 0.5f);
        icon.TweenFillAmount(1f, 0.5f);
        var target = counter.ScreenPosition;
        var flight = icon.Rect!.TweenAnchorPos(icon.Rect!.AnchoredPositionForScreenPoint(target), 0.5f);
        Assert.Same(icon.Transform, flight.Target);
        // Forty frames last about 0.67 seconds, beyond the 0.5 of each tween, so the end values
        // are exact.
        f.World.Step(40, 1f / 60f);

        // The fade must leave red, green and blue alone.
        Assert.Equal(new Color(1, 0.5f, 0, 0.2f), icon.Color);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(1f, icon.FillAmount, 4);
        Assert.True(Vector2.Distance(target, icon.Rect!.ScreenPosition) < 0.01f);
    }
}
