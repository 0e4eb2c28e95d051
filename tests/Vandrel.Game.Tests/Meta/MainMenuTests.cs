/*
 * Follows the main menu from saved values to what the buttons show, and from a click back to the
 * saved values. MainMenuFixture builds the menu from given money and levels, and its helpers take
 * a button index: 0 for the fire rate, 1 for the power. A click either pays with money or asks for
 * a reward video, whose result arrives as a code through SDKInterface. The remaining tests cover
 * the bonus table, the step from pause to running, and the weapon values that read the saved
 * percentages.
 */
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Meta;

/// <summary>The authored main menu: prices, levels, the two looks, purchases, video offers, the cap and continue.</summary>
public class MainMenuTests
{
    /// <summary>
    /// Index 0 is the fire rate and 1 the power, the same numbering as the buttons, so 1 - index
    /// names the other upgrade.
    /// </summary>
    private static float SavedLevel(MainMenuFixture m, int index) =>
        index == 0 ? m.Db.FireRateDecreaseLevel.Value : m.Db.PowerIncreaseLevel.Value;

    private static float SavedFraction(MainMenuFixture m, int index) =>
        index == 0 ? m.Db.FireRateDecreasePercent.Value : m.Db.PowerIncreasePercent.Value;

    /// <summary>
    /// Each price belongs to the step up from the given level: at level 0 the button shows 140, the
    /// cost of reaching level 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "140", "等级 0")]
    [InlineData(1f, "250", "等级 1")]
    [InlineData(2f, "600", "等级 2")]
    [InlineData(3f, "900", "等级 3")]
    [InlineData(4f, "1260", "等级 4")]
    [InlineData(9f, "3420", "等级 9")]
    public void Both_buttons_show_the_saved_level_and_the_price_of_the_next_one(float level, string price, string label)
    {
        // Both upgrades get the same level, so one expected price and label serve for the two
        // buttons.
        using var m = new MainMenuFixture(powerLevel: level, rateLevel: level);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(price + " <sprite=0>", m.Price(i));
            Assert.Equal(label, m.Level(i));
        }
    }

    [Fact]
    public void A_new_player_sees_the_video_look_and_a_click_asks_for_a_video()
    {
        // With no money even the first price of 140 is out of reach, so both buttons offer the
        // video.
        using var m = new MainMenuFixture(money: 0f);
        Assert.True(m.OffersVideo(0));
        Assert.True(m.OffersVideo(1));
        Assert.False(m.VideoShowing);

        Assert.True(m.ClickUpgrade(1));
        Assert.True(m.VideoShowing);
        // The click by itself grants nothing; a level has to wait for the video's result.
        Assert.Equal(0f, m.Db.PowerIncreaseLevel.Value);
        Assert.Equal(0f, m.Money);
    }

    [Theory]
    [InlineData(0, 0f, 140f)]
    [InlineData(1, 0f, 140f)]
    [InlineData(1, 2f, 600f)]
    [InlineData(0, 3f, 900f)]
    public void Money_equal_to_the_shown_price_buys_the_level_and_leaves_nothing(int index, float level, float price)
    {
        // The player holds exactly the price, so this is the edge where money is just enough. Both
        // upgrades start at the same level.
        using var m = new MainMenuFixture(money: price, powerLevel: level, rateLevel: level);
        Assert.True(m.PaysWithMoney(index));

        Assert.True(m.ClickUpgrade(index));

        Assert.Equal(0f, m.Money);
        Assert.Equal(level + 1f, SavedLevel(m, index));
        // The upgrade that was not clicked keeps its level.
        Assert.Equal(level, SavedLevel(m, 1 - index));
        var table = CommonGameplayFacade._gameData!.upgradesPercentByLevel;
        // The table holds percentages by level and the save holds fractions, hence the division by
        // 100. The entry read is that of the level just bought.
        Assert.Equal(table[(int)level + 1] / 100f, SavedFraction(m, index), 5);
        Assert.Equal("等级 " + (level + 1), m.Level(index));
        // Nothing left to pay with: both upgrades now offer the video.
        Assert.True(m.OffersVideo(0) && m.OffersVideo(1));
        Assert.False(m.VideoShowing);
    }

    [Fact]
    public void One_coin_short_of_the_price_offers_the_video_instead()
    {
        // The first level costs 140, so 139 lies just under the edge and the video look takes
        // over, leaving the money alone.
        using var m = new MainMenuFixture(money: 139f);
        Assert.True(m.OffersVideo(0));
        m.ClickUpgrade(0);
        Assert.Equal(139f, m.Money);
        Assert.Equal(0f, m.Db.FireRateDecreaseLevel.Value);
        Assert.True(m.VideoShowing);
    }

    /// <summary>
    /// The code must match "1" as a whole: "11" and " 1" would slip through a comparison by prefix
    /// or after trimming.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("2")]
    [InlineData("11")]
    [InlineData(" 1")]
    public void A_video_that_ends_with_any_code_but_1_changes_nothing(string code)
    {
        using var m = new MainMenuFixture(money: 100f, powerLevel: 2f);
        m.ClickUpgrade(1);
        // The result is reported straight to the SDK interface, without going through the video
        // panel.
        SDKInterface.Instance.ReportRewardVideo(code);
        Assert.Equal(2f, m.Db.PowerIncreaseLevel.Value);
        Assert.Equal(100f, m.Money);
        Assert.Equal("600 <sprite=0>", m.Price(1));
    }

    [Fact]
    public void A_watched_video_grants_the_level_without_touching_money_and_only_once()
    {
        using var m = new MainMenuFixture(money: 100f, rateLevel: 1f);
        m.ClickUpgrade(0);
        SDKInterface.Instance.ReportRewardVideo("1");
        Assert.Equal(2f, m.Db.FireRateDecreaseLevel.Value);
        Assert.Equal(100f, m.Money);
        // From level 1 the video leads to level 2, so the button moves on to the price of the
        // third level.
        Assert.Equal("600 <sprite=0>", m.Price(0));
        Assert.Equal("等级 2", m.Level(0));

        // The slot keeps the handler: a later video of some other placement must not grant another level.
        SDKInterface.Instance.ReportRewardVideo("1");
        Assert.Equal(2f, m.Db.FireRateDecreaseLevel.Value);
    }

    [Fact]
    public void The_video_panel_of_the_mock_sdk_grants_the_level_when_watched_to_the_end()
    {
        using var m = new MainMenuFixture();
        m.ClickUpgrade(1);
        // Takes the path through the panel itself: its watch button both closes the panel and
        // reports the success that grants the level.
        var panel = m.Ads.video!.GetComponent<MockRewardVideoPanel>()!;
        Assert.True(panel.watchButton!.Click());
        Assert.False(m.VideoShowing);
        Assert.Equal(1f, m.Db.PowerIncreaseLevel.Value);
    }

    [Fact]
    public void At_the_cap_the_price_reads_MAX_and_clicks_change_nothing()
    {
        // Power stands at the cap and fire rate one below it. With a million in hand, a refused
        // click cannot be due to a lack of money.
        using var m = new MainMenuFixture(money: 1_000_000f, powerLevel: ContentRegistry.MaxUpgradeLevel, rateLevel: ContentRegistry.MaxUpgradeLevel - 1);
        Assert.Equal(ContentRegistry.MaxUpgradeLevel, CommonGameplayFacade._gameData!.maxLevelUpgrade);
        Assert.Equal("MAX", m.Price(1));
        Assert.False(m.ClickUpgrade(1));
        Assert.Equal(1_000_000f, m.Money);
        Assert.Equal((float)ContentRegistry.MaxUpgradeLevel, m.Db.PowerIncreaseLevel.Value);

        // The last level of the other upgrade can still be bought, and then it is capped too.
        Assert.True(m.ClickUpgrade(0));
        Assert.Equal("MAX", m.Price(0));
        Assert.False(m.Button(0).Button!.Interactable);
        Assert.Equal(ContentRegistry.MaxUpgradeLevel * ContentRegistry.UpgradePercentPerLevel / 100f, m.Db.FireRateDecreasePercent.Value, 5);
    }

    [Fact]
    public void The_table_has_a_bonus_for_every_level_up_to_the_cap_and_it_never_shrinks()
    {
        using var f = GameFixture.Create();
        var s = CommonGameplayFacade._gameData!;
        // The level is used as an index, so the table needs an entry for level 0 as well as for
        // the cap, one more than the number of levels.
        Assert.True(s.upgradesPercentByLevel.Length > s.maxLevelUpgrade);
        Assert.Equal(0f, s.upgradesPercentByLevel[0]);
        // Strictly greater: two neighbouring levels with the same bonus would fail, since the
        // higher one would be paid for without any gain.
        for (int i = 1; i <= s.maxLevelUpgrade; i++) Assert.True(s.upgradesPercentByLevel[i] > s.upgradesPercentByLevel[i - 1]);
    }

    [Fact]
    public void Continue_starts_the_level_and_the_menu_goes_away()
    {
        using var m = new MainMenuFixture();
        var machine = CommonGameplayFacade._stateMachine!;
        Assert.True(machine.Last!.Is<PauseState>());
        int started = 0;
        // The callback is assigned here so that the test can count how often the level is started;
        // one click must start it once.
        m.Menu.OnLevelStart = () => started++;

        Assert.True(m.Menu.continueButton!.Click());

        Assert.True(machine.Last!.Is<RunningState>());
        Assert.Equal(1, started);
        // Checked through the hierarchy, so the menu also counts as gone when a parent is what was
        // switched off.
        Assert.False(m.Menu.Entity.ActiveInHierarchy);
        Assert.Empty(m.F.Errors);
    }

    [Fact]
    public void Percentages_are_recomputed_from_the_saved_levels_when_the_menu_opens()
    {
        // A stale fraction (from an older table, say) is replaced by the table's value for the saved level.
        using var m = new MainMenuFixture(powerLevel: 3f, prepare: w => w.SaveStore.SetFloat("PowerIncreasePercent", 0.9f));
        // The saved 0.9 does not fit level 3 and must give way to three times the bonus per level.
        Assert.Equal(3 * ContentRegistry.UpgradePercentPerLevel / 100f, m.Db.PowerIncreasePercent.Value, 5);
    }

    [Fact]
    public void A_bought_level_raises_the_damage_and_the_cadence_the_weapons_read()
    {
        using var m = new MainMenuFixture(money: 140f + 250f);
        // Nothing ties this object to the menu. Its values are worked out from the saved
        // percentages when read, so the same object shows the purchases made below.
        var pistol = new MemberClass { baseDamage = 10f, baseReloadDuration = 1f };
        Assert.Equal(10f, pistol.Damage, 4);
        Assert.Equal(1f, pistol.ReloadDuration, 4);

        Assert.True(m.ClickUpgrade(1)); // power, 140
        Assert.True(m.ClickUpgrade(0)); // fire rate, 140
        float share = ContentRegistry.UpgradePercentPerLevel / 100f;
        // The bonus works in opposite directions: the share is added to the damage and taken off
        // the reload time.
        Assert.Equal(10f * (1f + share), pistol.Damage, 4);
        Assert.Equal(1f - share, pistol.ReloadDuration, 4);
        // Each upgrade counts its own level, so both purchases cost 140 and 390 - 280 = 110
        // remains.
        Assert.Equal(110f, m.Money);
    }
}
