using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests;

/// <summary>
/// The authored main menu on its own: a state machine that starts in the menu, the progression database,
/// the mock ads (so a video request shows its panel) and the menu with its characters window, built on a
/// save store prepared by the test.
/// </summary>
public sealed class MainMenuFixture : IDisposable
{
    public GameFixture F { get; }
    public World World => F.World;
    public ContentRegistry.MainMenu Built { get; }
    public ADManager Ads { get; }

    public MainMenuFixture(float money = 0f, float powerLevel = 0f, float rateLevel = 0f, IEnumerable<string>? unlocked = null, Action<World>? prepare = null)
    {
        F = GameFixture.Create();
        World.Screen.SetSize(1080, 1920);
        var save = World.SaveStore;
        save.SetFloat("PowerIncreaseLevel", powerLevel);
        save.SetFloat("FireRateDecreaseLevel", rateLevel);
        if (unlocked != null) save.SetStringList(GameProgressionDatabase.UnlockedMembersKey, unlocked.ToArray());
        World.Preferences.SetInt(GameProgressionDatabase.MoneyKey, (int)money);
        prepare?.Invoke(World);
        using (World.Batch())
        {
            World.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Menu;
            World.CreateEntity("GameProgressionDatabase").AddComponent<GameProgressionDatabase>();
            Ads = ContentRegistry.AddMockAds(World);
            Built = ContentRegistry.BuildMainMenu(World);
        }
        World.Step(1f / 60f);
    }

    public MenuUI Menu => Built.Menu;
    public GameProgressionDatabase Db => CommonGameplayFacade._db!;
    public float Money => Db.Money.Value;

    /// <summary>Element 0 is fire rate, 1 fire power, as in the menu's arrays.</summary>
    public MenuUIButton Button(int index) => index == 0 ? Menu.fireRateIncreaseButton! : Menu.firePowerIncreaseButton!;
    public bool ClickUpgrade(int index) => Button(index).Button!.Click();
    public string Price(int index) => Button(index).PriceText!.Value;
    public string Level(int index) => Button(index).LevelText!.Value;
    public bool PaysWithMoney(int index) => Menu.commonObj[index]!.ActiveSelf && !Menu.adsObj[index]!.ActiveSelf;
    public bool OffersVideo(int index) => !Menu.commonObj[index]!.ActiveSelf && Menu.adsObj[index]!.ActiveSelf;
    public bool VideoShowing => Ads.video!.ActiveSelf;

    public void Dispose() => F.Dispose();
}
