using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests;

/// <summary>
/// A level scene reduced to what the level-up offers touch: a running state machine, the level progress
/// that raises level-ups, an upgrade panel with a chosen number of buttons and the handle, authored by the test.
/// </summary>
public sealed class UpgradesFixture : IDisposable
{
    public GameFixture F { get; }
    public World World => F.World;
    public GameProgress Progress { get; }
    public XPPicker Picker { get; }
    public UpgradeUI Panel { get; }
    public UpgradesHandle Handle { get; }

    private UpgradesFixture(GameFixture f, int buttons, Action<UpgradesHandle> author, IEnumerable<string>? unlocked, bool running)
    {
        F = f;
        if (unlocked != null) World.SaveStore.SetStringList("UnlockedMembers", unlocked.ToArray());
        var machine = CommonGameplayFacade._stateMachine!;
        if (running) machine.Push(new RunningState());
        (Picker, Progress) = AddProgress(f);
        using (World.Batch())
        {
            var canvas = Ui.CreateCanvas(World);
            var root = Ui.CreateStretched("Panel", canvas.Transform);
            root.Entity.AddComponent<CanvasGroup>();
            Panel = root.Entity.AddComponent<UpgradeUI>();
            var list = new UpgradeButtonUI[buttons];
            for (int i = 0; i < buttons; i++)
            {
                var button = Ui.CreateButton("Offer " + i, root.Transform, new Vector2(200, 300), anchoredPosition: new Vector2(i * 220, 0));
                var b = button.Entity.AddComponent<UpgradeButtonUI>();
                b.upgradeButton = button;
                b.upgradeIcon = Ui.CreateImage("Icon", button.Transform, new Vector2(100, 100));
                b.upgradeText = Ui.CreateText("Text", button.Transform, "", 30, new Vector2(180, 60));
                list[i] = b;
            }
            Panel.buttons = list;
            Handle = f.Entity("Upgrades").AddComponent<UpgradesHandle>();
            author(Handle);
        }
    }

    public static UpgradesFixture Create(Action<UpgradesHandle> author, int buttons = 3, IEnumerable<string>? unlocked = null, bool running = true, int seed = 7)
    {
        var f = GameFixture.Create();
        KMath.SetSeed(seed);
        return new UpgradesFixture(f, buttons, author, unlocked, running);
    }

    /// <summary>The level progress with its XP picker (thresholds 100, 150, ...), created together.</summary>
    public static (XPPicker, GameProgress) AddProgress(GameFixture f)
    {
        using (f.World.Batch())
        {
            var pickerEntity = f.Entity("Picker");
            pickerEntity.AddComponent<SexyOverlap>();
            var picker = pickerEntity.AddComponent<XPPicker>();
            var progress = f.Add<GameProgress>("Progress");
            progress.levels = new[] { new LevelSO { baseXPToLevelUp = 100, stepXPOnLevelUp = 50 } };
            return (picker, progress);
        }
    }

    public static MemberUpgrades Member(string name) => new()
    {
        name = name,
        upgradeText = name + " soldier",
        icon = "icon." + name,
        memberTemplate = name + "Template",
    };

    public static StatsUpgrades Stat(string name, StatsUpgradesType type, float percent) => new()
    {
        name = name,
        statsUpgradesType = type,
        increasePercent = percent,
        upgradeText = name + " text",
        icon = "icon." + name,
    };

    public void RaiseLevelUp(int level = 1) => Progress.OnLevelUp!.Invoke(level);

    /// <summary>The text of every button, in panel order.</summary>
    public string[] Offers() => Panel.buttons.Select(b => b.Entity.ActiveSelf ? b.upgradeText!.Value : "<hidden>").ToArray();

    /// <summary>The asset name behind a member offer text (texts are "name soldier").</summary>
    public string[] OfferedMembers() => Offers().Skip(1).Select(t => t.Replace(" soldier", "")).ToArray();

    public void Pick(int button) => Assert.True(Panel.buttons[button].UpgradeButton!.Click(), $"button {button} did not take the click");

    public void Dispose() => F.Dispose();
}
