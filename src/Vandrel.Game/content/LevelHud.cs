using System.Numerics;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The level's heads-up display: money with its coin (the target of flying coins), the level
/// number, the bar towards the next in-level level-up and the bar towards the level's finish (each
/// labelled with its figure), and the bonuses picked in this level.
/// </summary>
public static class LevelHud
{
    public const string CanvasName = "HUD";

    /// <summary>Builds the HUD canvas; returns it and the money icon (the flying coins' target).</summary>
    public static (Canvas Canvas, Transform MoneyIcon) Build(World w, Transform? parent = null)
    {
        var canvas = Ui.CreateCanvas(w, CanvasName, 10, parent);
        var top = new Vector2(0.5f, 1f);

        // Money, top right.
        var moneyBack = Ui.CreateImage("Money", canvas.Transform, new Vector2(300, 90), BuiltInSprites.Rounded,
            new Color(0f, 0f, 0f, 0.35f), new Vector2(-40, -70), new Vector2(1f, 1f));
        moneyBack.Type = ImageType.Sliced;
        moneyBack.Rect!.Pivot = new Vector2(1f, 0.5f);
        var coin = Ui.CreateImage("Coin", moneyBack.Transform, new Vector2(70, 70), BuiltInSprites.Coin, null, new Vector2(-45, 0), new Vector2(1f, 0.5f));
        coin.Entity.AddComponent<FlyingUIIcon>(); // where flying coins land
        var moneyText = Ui.CreateText("Value", moneyBack.Transform, "0", 54, new Vector2(200, 80), new Vector2(-185, 0), new Vector2(1f, 0.5f));
        moneyText.Alignment = TextAlignment.MiddleRight;
        var money = moneyBack.Entity.AddComponent<MoneyLabel>();
        money._label = moneyText;
        money._icon = coin.Transform;
        money._useDollarPostfix = false;
        money._numericAnimationDuration = 0.6f;

        // Level number, top left.
        var levelBack = Ui.CreateImage("Level", canvas.Transform, new Vector2(260, 90), BuiltInSprites.Rounded,
            new Color(0f, 0f, 0f, 0.35f), new Vector2(40, -70), new Vector2(0f, 1f));
        levelBack.Type = ImageType.Sliced;
        levelBack.Rect!.Pivot = new Vector2(0f, 0.5f);
        var levelText = Ui.CreateText("Value", levelBack.Transform, "等级 1", 50, new Vector2(240, 80));
        var level = levelBack.Entity.AddComponent<LevelLabel>();
        level._label = levelText;
        level._preText = "等级 ";

        // The level-up bar under the top row, the finish bar under it, each named by its label; the picked bonuses below.
        // They keep clear of the main menu's settings button at the top left.
        Bar<LevelXPBar>(canvas, "Level-up Bar", new Vector2(0, -165), new Vector2(740, 48), new Color(0.3f, 0.85f, 1f), top, HudBarKind.LevelUps);
        Bar<PlayerTimeFinishBar>(canvas, "Finish Bar", new Vector2(0, -225), new Vector2(600, 40), new Color(1f, 0.78f, 0.2f), top, HudBarKind.Finish);
        var bonuses = Ui.CreateRect("Picked Bonuses", canvas.Transform, new Vector2(740, 64), new Vector2(0, -290), top);
        bonuses.Entity.AddComponent<PickedBonusIcons>();
        return (canvas, coin.Transform);
    }

    private static void Bar<T>(Canvas canvas, string name, Vector2 at, Vector2 size, Color fill, Vector2 anchor, HudBarKind kind) where T : FillBarBase, new()
    {
        var back = Ui.CreateImage(name, canvas.Transform, size, BuiltInSprites.Rounded, new Color(0f, 0f, 0f, 0.45f), at, anchor);
        back.Type = ImageType.Sliced;
        var bar = Ui.CreateImage("Fill", back.Transform, size - new Vector2(10, 10), null, fill);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        back.Entity.AddComponent<T>()._image = bar;
        var text = Ui.CreateText("Label", back.Transform, "", size.Y - 12f, size - new Vector2(20, 4));
        text.Color = Color.White;
        text.Bold = true;
        var label = back.Entity.AddComponent<HudBarLabel>();
        label._label = text;
        label.kind = kind;
    }
}
