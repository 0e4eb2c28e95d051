/*
 * Covers how the upgrade handle builds its member lists and how its panel behaves from level-up to
 * choice. Create builds a world with the handle, the panel and a source of level-ups; RaiseLevelUp
 * opens the panel and freezes time, and Pick clicks a button, which applies the offer, closes the
 * panel and restores time. Because the time scale is 0 while the panel is open, whatever must
 * happen then has to run on real time. The last test builds the parts by hand to change their
 * order of creation.
 */
using Kestrow.Core;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.UpgradesFixture;

namespace Vandrel.Game.Tests.Meta;

public class UpgradePanelTests
{
    private static readonly StatsUpgrades[] Stats = { Stat("Rate", StatsUpgradesType.AttackRate, 10) };

    /// <summary>
    /// The tiers must be set first, since the base upgrade and the debug list take their entries
    /// from them. The base upgrade is the same object as the first common member.
    /// </summary>
    private static void ThreeTiers(UpgradesHandle h)
    {
        h.rareMemberUpgrades = new[] { Member("Laser") };
        h.mediumMemberUpgrades = new[] { Member("Gunner"), Member("Grenadier") };
        h.commonMemberUpgrades = new[] { Member("Pistol"), Member("Rifle"), Member("Shotgun") };
        h.baseUpgrade = h.commonMemberUpgrades[0];
        h.statsUpgrades = Stats;
        h.debugUpgrades = new[] { h.rareMemberUpgrades[0], h.mediumMemberUpgrades[1] };
    }

    [Fact]
    public void A_new_player_starts_with_the_common_tier_saved_in_order()
    {
        // A null list stands for a player with nothing saved, so the handle writes the common tier
        // as the first roster.
        using var s = Create(ThreeTiers, unlocked: null);
        Assert.Equal(new[] { "Pistol", "Rifle", "Shotgun" }, s.World.SaveStore.GetStringList("UnlockedMembers"));
        Assert.Equal(new[] { "Pistol", "Rifle", "Shotgun" }, s.Handle.AvailableMemberUpgrades.Select(m => m.name));
    }

    [Fact]
    public void A_player_with_unlocks_keeps_the_saved_list_and_is_offered_those_members_in_list_order()
    {
        using var s = Create(ThreeTiers, unlocked: new[] { "Grenadier", "Pistol", "Ghost", "Laser" });
        Assert.Equal(new[] { "Grenadier", "Pistol", "Ghost", "Laser" }, s.World.SaveStore.GetStringList("UnlockedMembers"));
        // The unknown "Ghost" is left out of the offers with a warning but stays in the saved
        // list, which is not rewritten. The order follows the save, not the tiers.
        Assert.Equal(new[] { "Grenadier", "Pistol", "Laser" }, s.Handle.AvailableMemberUpgrades.Select(m => m.name));
        Assert.Contains(s.F.Logs.Lines(LogLevel.Warning), l => l.Contains("'Ghost'"));
        // The full list runs rare, common, medium, and Pistol appears once although it is also the
        // base upgrade.
        Assert.Equal(new[] { "Laser", "Pistol", "Rifle", "Shotgun", "Gunner", "Grenadier" }, s.Handle.AllMembers.Select(m => m.name));
    }

    [Fact]
    public void The_debug_mode_offers_exactly_the_debug_list()
    {
        using var s = Create(h => { ThreeTiers(h); h.isDebug = true; }, unlocked: new[] { "Pistol" });
        // Neither member is unlocked here: the debug list replaces the saved unlocks instead of
        // adding to them.
        Assert.Equal(new[] { "Laser", "Grenadier" }, s.Handle.AvailableMemberUpgrades.Select(m => m.name));
    }

    [Fact]
    public void The_handle_registers_with_the_facade()
    {
        using var s = Create(ThreeTiers);
        Assert.Same(s.Handle, CommonGameplayFacade._upgradesHandle);
        Assert.Same(s.Panel, s.Handle.UpgradeUI);
    }

    [Fact]
    public void The_panel_starts_hidden_and_lets_the_pointer_through()
    {
        using var s = Create(ThreeTiers);
        var group = s.Panel.canvasGroup!;
        Assert.False(s.Panel.IsShown);
        Assert.Equal(0f, group.Alpha);
        // Zero alpha alone would leave an unseen panel catching clicks meant for the game, so all
        // three group settings are checked.
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);
        Assert.Equal(1f, s.World.Time.TimeScale);
    }

    [Fact]
    public void Time_is_frozen_while_the_panel_shows_and_runs_again_after_a_choice()
    {
        using var s = Create(ThreeTiers, unlocked: new[] { "Pistol" });
        s.World.Step(5, 1 / 60f);
        s.RaiseLevelUp();
        var group = s.Panel.canvasGroup!;
        Assert.True(s.Panel.IsShown);
        Assert.Equal((1f, true, true), (group.Alpha, group.BlocksRaycasts, group.Interactable));
        Assert.Equal(0f, s.World.Time.TimeScale);

        float gameTime = s.World.Time.Time;
        s.World.Step(30, 1 / 60f);
        // Exact equality is right for these floats: a time scale of 0 adds nothing in 30 steps.
        Assert.Equal(gameTime, s.World.Time.Time);

        // The click comes while time is frozen and still applies; afterwards time runs again.
        s.Pick(1);
        Assert.False(s.Panel.IsShown);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f, s.World.Time.TimeScale);
        s.World.Step(6, 1 / 60f);
        Assert.True(s.World.Time.Time > gameTime);
    }

    [Fact]
    public void A_hidden_panel_takes_no_clicks()
    {
        using var s = Create(ThreeTiers, unlocked: new[] { "Pistol" });
        s.RaiseLevelUp();
        s.Pick(0);
        // Click returns false when the button cannot be pressed, so the old offer cannot be
        // applied a second time.
        Assert.False(s.Panel.buttons[0].UpgradeButton!.Click());
        Assert.Equal(1f, s.World.Time.TimeScale);
    }

    [Fact]
    public void A_stat_and_a_member_of_mismatched_kind_apply_nothing_but_the_panel_still_closes()
    {
        // A stat object marked as a member upgrade fits neither way of applying an offer. It is
        // made here and not taken from Stats, because changing that shared entry would spoil the
        // other tests.
        var odd = Stat("Odd", StatsUpgradesType.AttackRate, 10);
        odd.upgradesType = UpgradesType.Member;
        using var s = Create(h => { ThreeTiers(h); h.statsUpgrades = new[] { odd }; }, buttons: 1);
        s.RaiseLevelUp();
        s.Pick(0);
        Assert.False(s.Panel.IsShown);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Empty(s.F.Errors);
    }

    [Fact]
    public void The_buttons_are_cleared_before_each_showing_so_one_click_applies_one_offer()
    {
        using var s = Create(ThreeTiers, unlocked: new[] { "Pistol" }, buttons: 2);
        for (int i = 0; i < 3; i++)
        {
            s.RaiseLevelUp();
            // If listeners were not removed, the count would grow 1, 2, 3 and the third click
            // would apply three offers.
            Assert.Equal(1, s.Panel.buttons[0].UpgradeButton!.OnClick.ListenerCount);
            s.Pick(0);
        }
    }

    [Fact]
    public void Collected_xp_that_reaches_a_level_up_shows_the_panel()
    {
        using var s = Create(ThreeTiers, unlocked: new[] { "Pistol" });
        // The first 60 points fall short of a level and the next 60 reach it, so the first
        // threshold must stay above 60 and at most 120.
        s.Picker.OnPickUp!.Invoke(60);
        Assert.False(s.Panel.IsShown);
        s.Picker.OnPickUp!.Invoke(60);
        Assert.True(s.Panel.IsShown);
        Assert.Equal("Pistol soldier", s.Panel.buttons[1].upgradeText!.Value);
    }

    [Fact]
    public void The_open_panel_shows_the_big_native_and_an_interstitial_half_a_real_second_later()
    {
        const string inter = "播放插屏广告/Play InterstitialAd  ads";
        using var s = Create(ThreeTiers, unlocked: new[] { "Pistol" });
        s.RaiseLevelUp();
        Assert.True(TulloAdsData.BigNativeShowing);
        Assert.Contains("播放大图广告/showBigNative", s.F.Infos);
        // 27 steps are 0.45 s and the 5 below bring it to 0.53 s, one check on each side of the
        // half second. Game time stands still meanwhile, so a delay counted in scaled time would
        // never end.
        s.World.Step(27, 1 / 60f);
        Assert.DoesNotContain(inter, s.F.Infos);
        s.World.Step(5, 1 / 60f);
        // Exactly one entry: the request must not repeat while the panel stays open.
        Assert.Single(s.F.Infos, inter);
        s.Pick(0);
        Assert.False(TulloAdsData.BigNativeShowing);
    }

    [Fact]
    public void A_progress_created_after_the_handle_still_brings_its_level_ups()
    {
        // Built by hand because the handle has to exist before the progress that it listens to.
        using var f = GameFixture.Create();
        CommonGameplayFacade._stateMachine!.Push(new RunningState());
        var panel = ContentRegistry.BuildUpgradePanel(f.World);
        f.World.Instantiate(ContentRegistry.UpgradesHandleTemplate);
        var (_, progress) = UpgradesFixture.AddProgress(f);
        // Gives the handle a frame to find the late progress and subscribe; the level-up is raised
        // only after that.
        f.World.Step(1, 1 / 60f);
        progress.OnLevelUp!.Invoke(1);
        Assert.True(panel.IsShown);
        Assert.DoesNotContain(f.Logs.Lines(LogLevel.Warning), l => l.Contains("no GameProgress"));
    }
}
