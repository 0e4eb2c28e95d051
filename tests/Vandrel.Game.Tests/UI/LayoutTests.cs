/*
 * Loads the level scene at several window sizes and measures the screen rectangles of its
 * interface. The helpers collect the buttons a player could press at that moment, then check that
 * each lies on the screen, is large enough and overlaps no other in the same list. Each test
 * brings up one window after another in the same world and measures it while it is open, so the
 * order of the steps matters. Rectangles are in pixels with Y growing downwards, so a larger Y is
 * lower on the screen.
 */
using System.Numerics;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.LevelSceneKit;

namespace Vandrel.Game.Tests.UI;

/// <summary>The level scene's interface at the window shapes a player may use: nothing off screen, nothing on top of anything else.</summary>
public class LayoutTests
{
    /// <summary>
    /// Two portrait windows of about 9:16, one of 3:2 and two of 16:9. The landscape ones leave the
    /// portrait content little height, and 400x711 is the narrowest.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new() { { 540, 960 }, { 400, 711 }, { 900, 600 }, { 1280, 720 }, { 1920, 1080 } };

    /// <summary>
    /// Needs an entity with a UiRect; without one it fails with a null reference.
    /// </summary>
    private static ScreenRect RectOf(Entity e) => e.GetComponent<UiRect>()!.GetScreenRect();

    /// <summary>The visible, pressable elements under <paramref name="root"/>: buttons and offer buttons.</summary>
    private static List<(string Name, ScreenRect Rect)> Buttons(Entity root)
    {
        // The two button types are gathered separately and put in one list, so that an offer
        // button is also checked against the plain ones. Names are kept for the failure messages.
        var list = new List<(string, ScreenRect)>();
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.IsActiveAndEnabled && Visible(b.Entity)) list.Add((b.Entity.Name, RectOf(b.Entity)));
        foreach (var k in root.GetComponentsInChildren<Kestrow.UI.KButton>())
            if (k.IsActiveAndEnabled && Visible(k.Entity)) list.Add((k.Entity.Name, RectOf(k.Entity)));
        return list;
    }

    /// <summary>
    /// An active button can still be hidden by a canvas group above it. One that is almost
    /// transparent, or whose group lets presses through, is left out because a player cannot use
    /// it.
    /// </summary>
    private static bool Visible(Entity e) => CanvasGroup.EffectiveAlpha(e) > 0.01f && CanvasGroup.BlocksRaycastsInHierarchy(e);

    private static void AssertOnScreen(World w, IEnumerable<(string Name, ScreenRect Rect)> items, string where, bool pressable = true)
    {
        foreach (var (name, r) in items)
        {
            // Half a pixel is allowed on each side, so that rounding in the scaled layout does not
            // fail the test.
            Assert.True(r.Min.X >= -0.5f && r.Min.Y >= -0.5f && r.Max.X <= w.Screen.Width + 0.5f && r.Max.Y <= w.Screen.Height + 0.5f,
                $"{where}: '{name}' at {r.Min}..{r.Max} leaves the {w.Screen.Width}x{w.Screen.Height} screen");
            // The 24 pixel minimum covers both width and height, and is skipped for items that are
            // only displayed, such as the HUD's texts and bars.
            Assert.True(!pressable || r.Width >= 24 && r.Height >= 24, $"{where}: '{name}' is only {r.Width}x{r.Height} pixels");
        }
    }

    private static void AssertApart(IReadOnlyList<(string Name, ScreenRect Rect)> items, string where)
    {
        // The inner loop starts after i, so each pair is compared once and no item is compared
        // with itself.
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
                Assert.False(Overlap(items[i].Rect, items[j].Rect), $"{where}: '{items[i].Name}' overlaps '{items[j].Name}'");
    }

    /// <summary>
    /// Rectangles overlap only if they do so on both axes by more than half a pixel. If a ends at X
    /// = 100 and b starts at 99.6, then 99.6 &lt; 99.5 is false and they count as apart; a start at
    /// 99.4 would count as overlapping.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>
    /// Fails with the missing name instead of a null reference, which would not say which entity
    /// was renamed or removed.
    /// </summary>
    private static Entity Child(Entity parent, string name) => parent.Transform.Find(name)?.Entity ?? throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no child '{name}'");

    private static Entity Named(World w, string name) => w.FindEntity(name) ?? throw new Xunit.Sdk.XunitException($"no entity '{name}'");

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Hud_level_up_panel_finish_and_pause_windows_fit_the_window(int width, int height)
    {
        using var f = Running(width, height);
        var w = f.World;
        var where = $"{width}x{height}";
        var hud = Named(w, LevelHud.CanvasName);
        var top = new List<(string, ScreenRect)>
        {
            ("Level", RectOf(Child(hud, "Level"))), ("Money", RectOf(Child(hud, "Money"))), ("Pause", RectOf(Child(hud, "Pause"))),
            ("Level-up Bar", RectOf(Child(hud, "Level-up Bar"))), ("Finish Bar", RectOf(Child(hud, "Finish Bar"))),
        };
        // These are measured as display items, so the size limit for presses does not apply, even
        // to the pause button.
        AssertOnScreen(w, top, where + " HUD", pressable: false);
        AssertApart(top, where + " HUD");
        // The lowest edge of the five HUD items, used below as the line the level-up title must
        // stay under.
        float hudBottom = top.Max(t => t.Item2.Max.Y);

        // Level-up: the title and the offers stay clear of the HUD's bars and of each other.
        var panel = w.FindFirst<UpgradeUI>()!;
        // Raises the level-up event itself, so the panel opens through its own handler without a
        // squad having to earn the experience. The step that follows gives the offers a frame to
        // be laid out.
        CommonGameplayFacade._gameProgress!.OnLevelUp?.Invoke(1);
        Step(w);
        Assert.True(panel.IsShown);
        var offers = Buttons(panel.Entity);
        Assert.Equal(3, offers.Count);
        AssertOnScreen(w, offers, where + " level-up");
        AssertApart(offers, where + " level-up");
        var title = RectOf(panel.Entity.Transform.Find("Title")!.Entity);
        Assert.True(title.Min.Y >= hudBottom, $"{where}: the level-up title (top {title.Min.Y}) overlaps the HUD (bottom {hudBottom})");
        Assert.All(offers, o => Assert.False(Overlap(o.Rect, title), $"{where}: '{o.Name}' overlaps the title"));
        panel.HideUI();

        // The finish windows, opened directly.
        var switcher = w.FindFirst<Kestrow.UI.GameFinishWindowsSwitcher>()!;
        foreach (var (name, window) in new[] { ("win", switcher._winWindow!), ("lose", switcher._loseWindow!) })
        {
            window.SetActive(true);
            // Inactive children are included so that parts the window reveals later are measured
            // too. This is the fullest state of the window, and so the hardest one to fit.
            foreach (var child in window.GetComponentsInChildren<Transform>(includeInactive: true)) child.Entity.SetActive(true);
            // As after the unlock fill: every button group shown.
            foreach (var group in window.GetComponentsInChildren<CanvasGroup>(includeInactive: true))
            {
                group.Alpha = 1f;
                group.BlocksRaycasts = true;
            }
            var buttons = Buttons(window);
            // Without this check an empty list would pass both layout checks below.
            Assert.NotEmpty(buttons);
            AssertOnScreen(w, buttons, $"{where} {name}");
            AssertApart(buttons, $"{where} {name}");
            // Closes this window before the next one opens, so that win and lose are not shown
            // together.
            window.SetActive(false);
        }

        var menu = w.FindFirst<PauseMenu>()!;
        menu.Pause();
        var pause = Buttons(menu.window!);
        Assert.Equal(4, pause.Count);
        AssertOnScreen(w, pause, where + " pause");
        AssertApart(pause, where + " pause");
        menu.OpenSettings();
        var settings = Buttons(menu.settings!.Entity);
        // The slider is not one of the button types that Buttons finds, so it is added by hand to
        // be checked with the rest.
        settings.Add(("Volume Slider", RectOf(menu.settings.volumeSlider!.Entity)));
        AssertOnScreen(w, settings, where + " settings");
        AssertApart(settings, where + " settings");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_menu_with_its_settings_button_fits_the_window(int width, int height)
    {
        // Without the start the main menu stays open, which is the state measured here.
        using var f = Running(width, height, start: false);
        var w = f.World;
        var menu = w.FindFirst<MenuUI>()!.Entity;
        var buttons = Buttons(menu);
        Assert.Contains(buttons, b => b.Name == "Settings");
        AssertOnScreen(w, buttons, $"{width}x{height} main menu");
        AssertApart(buttons, $"{width}x{height} main menu");
        // The HUD shows under the menu: its bars keep clear of the menu's settings button.
        var hud = w.FindEntity(LevelHud.CanvasName)!;
        var gear = buttons.First(b => b.Name == "Settings").Rect;
        foreach (var bar in new[] { "Level-up Bar", "Finish Bar" })
            Assert.False(Overlap(gear, RectOf(Child(hud, bar))), $"{width}x{height}: the menu's settings button covers the HUD's '{bar}'");

        // The settings open from the menu, above it.
        Click(w, menu.Transform.Find(MainMenuSettingsPath)!.Entity);
        var settings = w.FindFirst<SettingsWindow>()!;
        Assert.True(settings.IsOpen);
        Click(w, settings.backButton!.Entity);
        Assert.False(settings.IsOpen);
        // Opening and closing the settings must not start the level: the state is still the menu's
        // pause.
        Assert.IsType<Kestrow.Core.PauseState>(State);
    }

    private const string MainMenuSettingsPath = ContentRegistry.MainMenuSettingsSlotName + "/Settings";

    [Fact]
    public void A_landscape_window_keeps_the_portrait_content_centred_and_whole()
    {
        using var f = Running(1920, 1080);
        var panel = f.World.FindFirst<UpgradeUI>()!;
        var card = RectOf(panel.Entity.Transform.Find("Offer 2")!.Entity);
        // Half of the 1920 pixel width, to one decimal place.
        Assert.Equal(960f, card.Center.X, 1);
        // The reference 1080x1920 portrait area fits the height: 1080 pixels for 1920 units.
        var hud = f.World.FindEntity(LevelHud.CanvasName)!;
        // 1080 / 1920 = 0.5625, so the 1080 units of reference width take 607.5 pixels, from about
        // 656 to 1264.
        Assert.Equal(1080f / 1920f, hud.GetComponent<Canvas>()!.ScaleFactor, 3);
        // 1800 is far outside that centred strip, so the HUD has to spread over the whole window
        // while the panel's content stays in the middle.
        Assert.True(RectOf(Child(hud, "Money")).Max.X > 1800, "the money display should sit at the window's right edge");
    }
}
