/*
 * Checks which upgrades the panel offers on a level-up. The first button takes a stat upgrade;
 * each other button rolls a tier and draws an unlocked member from it, with the base upgrade as
 * the last resort. Most tests give each tier a single member, so an offered name reveals the tier,
 * and repeat RaiseLevelUp and Pick, since a choice has to close one showing before the next.
 * Others cover the one-time offer of a newly unlocked member and the states in which no panel may
 * open.
 */
using Kestrow.Core;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.UpgradesFixture;

namespace Vandrel.Game.Tests.Meta;

public class UpgradeOfferTests
{
    /// <summary>
    /// Shared by the tests and only read. The texts differ, so an offer can be traced back to its
    /// stat.
    /// </summary>
    private static readonly StatsUpgrades[] Stats =
    {
        Stat("Rate", StatsUpgradesType.AttackRate, 10),
        Stat("Power", StatsUpgradesType.AttackPower, 15),
        Stat("Heal", StatsUpgradesType.Heal, 50),
    };

    /// <summary>One member per tier, all three unlocked, so each offer tells which tier the roll chose.</summary>
    private static UpgradesFixture OnePerTier(float rare, float medium, int buttons = 2, string[]? unlocked = null, int seed = 7) =>
        Create(h =>
        {
            h.rareMemberUpgrades = new[] { Member("R") };
            h.mediumMemberUpgrades = new[] { Member("M") };
            h.commonMemberUpgrades = new[] { Member("C") };
            h.baseUpgrade = Member("Base");
            h.statsUpgrades = Stats;
            h.rareChance = rare;
            h.mediumChance = medium;
        }, buttons, unlocked ?? new[] { "R", "M", "C" }, seed: seed);

    /// <summary>
    /// With two buttons there is one member offer per showing, so the counts add up to the number
    /// of showings. Picking button 0 closes the panel with a stat upgrade and leaves the member
    /// offers out of play.
    /// </summary>
    private static Dictionary<string, int> CountOffers(UpgradesFixture s, int showings)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < showings; i++)
        {
            s.RaiseLevelUp();
            foreach (var m in s.OfferedMembers()) counts[m] = counts.GetValueOrDefault(m) + 1;
            s.Pick(0);
        }
        return counts;
    }

    [Fact]
    public void The_default_chances_offer_rare_a_tenth_medium_27_percent_and_common_the_rest()
    {
        // The rolls are made in turn: rare takes 10%, medium takes 30% of the remaining 90%, which
        // is 27%, and common gets the other 63%. Reading 30 as a share of the whole would put
        // medium at 0.30, above its range.
        using var s = OnePerTier(10, 30);
        // Large enough for narrow ranges: at 4000 draws the standard deviation of each share is
        // below 0.01. The fixed seed belongs to this too, as another one could land just outside a
        // range.
        const int n = 4000;
        var counts = CountOffers(s, n);
        Assert.InRange(counts.GetValueOrDefault("R") / (float)n, 0.085f, 0.115f);
        Assert.InRange(counts.GetValueOrDefault("M") / (float)n, 0.25f, 0.29f);
        Assert.InRange(counts.GetValueOrDefault("C") / (float)n, 0.60f, 0.66f);
        Assert.False(counts.ContainsKey("Base"));
    }

    [Theory]
    [InlineData(0f, 0f, "C")]
    [InlineData(100f, 0f, "R")]
    [InlineData(100f, 100f, "R")]
    [InlineData(0f, 100f, "M")]
    [InlineData(-5f, 0f, "C")]
    public void Chances_of_0_and_100_never_or_always_pick_their_tier(float rare, float medium, string only)
    {
        // The row with 100 for both gives rare, because rare is rolled before medium. A negative
        // chance acts like 0.
        using var s = OnePerTier(rare, medium);
        var counts = CountOffers(s, 300);
        Assert.Equal(new[] { only }, counts.Keys.ToArray());
    }

    [Theory]
    [InlineData(new[] { "M", "C" }, 100f, 100f, "M")]
    [InlineData(new[] { "C" }, 100f, 100f, "C")]
    [InlineData(new string[0], 100f, 100f, "Base")]
    [InlineData(new[] { "R" }, 0f, 0f, "Base")]
    public void A_tier_with_nothing_unlocked_passes_the_draw_down_to_the_base_upgrade(string[] unlocked, float rare, float medium, string only)
    {
        // An empty unlocked list would become the starting roster, so the empty case keeps an unknown name.
        var list = unlocked.Length == 0 ? new[] { "Nobody" } : unlocked;
        // The draw only moves down: rare to medium, medium to common, common to base. In the last
        // row R is unlocked, but with a rare chance of 0 the draw ends at the base upgrade and
        // does not climb back to R.
        using var s = OnePerTier(rare, medium, unlocked: list);
        var counts = CountOffers(s, 200);
        Assert.Equal(new[] { only }, counts.Keys.ToArray());
    }

    [Fact]
    public void A_panel_with_one_button_offers_only_a_stat_upgrade()
    {
        using var s = OnePerTier(10, 30, buttons: 1);
        // Sixty even draws miss one of three stats less than once in a billion runs, so the set is
        // expected to hold them all.
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            s.RaiseLevelUp();
            // Single also fails the test if the panel ever holds more than one offer.
            seen.Add(s.Offers().Single());
            s.Pick(0);
        }
        Assert.Equal(new[] { "Heal text", "Power text", "Rate text" }, seen.OrderBy(x => x).ToArray());
    }

    [Fact]
    public void The_first_button_offers_a_stat_and_shows_its_icon_the_others_members()
    {
        using var s = OnePerTier(0, 0, buttons: 3);
        s.RaiseLevelUp();
        var first = s.Panel.buttons[0];
        var stat = Stats.Single(x => x.upgradeText == first.upgradeText!.Value);
        Assert.Equal(stat.icon, first.upgradeIcon!.Sprite);
        Assert.Equal("icon.C", s.Panel.buttons[1].upgradeIcon!.Sprite);
        // A tier with one member may repeat it: both buttons offer C, and no base upgrade steps
        // in.
        Assert.Equal(new[] { "C", "C" }, s.OfferedMembers());
    }

    [Fact]
    public void A_tier_of_two_or_more_never_repeats_a_member_within_one_showing()
    {
        // Three members and two member buttons make 3 × 2 = 6 ordered pairs, and 200 showings are
        // plenty to see each of them.
        using var s = Create(h =>
        {
            h.commonMemberUpgrades = new[] { Member("A"), Member("B"), Member("C") };
            h.baseUpgrade = Member("Base");
            h.statsUpgrades = Stats;
            h.rareChance = 0;
            h.mediumChance = 0;
        }, buttons: 3, unlocked: new[] { "A", "B", "C" });
        var pairs = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            s.RaiseLevelUp();
            var offered = s.OfferedMembers();
            Assert.NotEqual(offered[0], offered[1]);
            pairs.Add(string.Join(",", offered));
            s.Pick(0);
        }
        // Every ordered pair of different members turns up: the draw is uniform over what is left.
        Assert.Equal(6, pairs.Count);
    }

    [Fact]
    public void When_a_tier_has_no_member_left_the_button_offers_the_base_upgrade()
    {
        // Four buttons leave three member draws for a tier of two: A and B are used up in either
        // order, and the third falls to the base upgrade. This differs from a tier of one, which
        // repeats its member.
        using var s = Create(h =>
        {
            h.commonMemberUpgrades = new[] { Member("A"), Member("B") };
            h.baseUpgrade = Member("Base");
            h.statsUpgrades = Stats;
            h.rareChance = 0;
            h.mediumChance = 0;
        }, buttons: 4, unlocked: new[] { "A", "B" });
        for (int i = 0; i < 20; i++)
        {
            s.RaiseLevelUp();
            var offered = s.OfferedMembers();
            Assert.Equal(new[] { "A", "B" }, offered.Take(2).OrderBy(x => x).ToArray());
            Assert.Equal("Base", offered[2]);
            // Takes the base offer itself, so the loop also shows that choosing it lets the next
            // level-up open a normal showing.
            s.Pick(3);
        }
    }

    [Fact]
    public void With_nothing_available_every_member_button_offers_the_base_upgrade()
    {
        using var s = OnePerTier(10, 30, buttons: 4, unlocked: new[] { "Nobody" });
        s.RaiseLevelUp();
        Assert.Equal(new[] { "Base", "Base", "Base" }, s.OfferedMembers());
    }

    [Fact]
    public void The_last_unlocked_member_is_offered_first_once_and_then_the_draw_is_normal()
    {
        // Both chances are 0 and only C is unlocked, so an ordinary draw could never produce R.
        using var s = OnePerTier(0, 0, buttons: 3, unlocked: new[] { "C" });
        var db = CommonGameplayFacade._db!;
        // "R" is not available in this scene: only the unlock can bring it onto the panel.
        db.LastUnlockedMember.Value = "R";
        s.RaiseLevelUp();
        Assert.Equal(new[] { "R", "C" }, s.OfferedMembers());
        // The saved name is cleared as soon as the offer is shown, not when it is picked;
        // otherwise R would come back at the next level-up.
        Assert.Equal("", s.World.SaveStore.GetString("LastUnlockedMember"));
        s.Pick(1);
        s.RaiseLevelUp();
        Assert.Equal(new[] { "C", "C" }, s.OfferedMembers());
    }

    [Fact]
    public void An_unknown_last_unlocked_member_is_dropped_with_a_warning_and_the_drawn_member_stays()
    {
        using var s = OnePerTier(0, 0, buttons: 2, unlocked: new[] { "C" });
        CommonGameplayFacade._db!.LastUnlockedMember.Value = "Ghost";
        s.RaiseLevelUp();
        // The unknown name takes no button: the member drawn for that place stays.
        Assert.Equal(new[] { "C" }, s.OfferedMembers());
        Assert.Equal("", CommonGameplayFacade._db!.LastUnlockedMember.Value);
        Assert.Contains(s.F.Logs.Lines(LogLevel.Warning), l => l.Contains("'Ghost'"));
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("lose,leave")]
    [InlineData("win,leave")]
    public void A_level_up_after_the_level_was_won_or_lost_shows_nothing(string end)
    {
        using var s = OnePerTier(10, 30);
        var machine = CommonGameplayFacade._stateMachine!;
        // In the rows with "leave", SceneLoading is pushed after the result, so the newest state
        // is no longer the win or loss, and the level-up must still be refused.
        if (end.StartsWith("win", StringComparison.Ordinal)) machine.Push(new WinState()); else machine.Push(new LoseState());
        // Points pulled in before the end still land while the scene is being left.
        if (end.EndsWith("leave", StringComparison.Ordinal)) machine.Push(new SceneLoading());
        s.RaiseLevelUp(2);
        Assert.False(s.Panel.IsShown);
        Assert.Equal(1f, s.World.Time.TimeScale);
        // Empty texts show that the buttons were not even filled, so no offer was drawn for a
        // panel that stays hidden.
        Assert.All(s.Offers(), t => Assert.Equal("", t));
    }

    [Fact]
    public void A_level_up_before_the_level_runs_still_shows_the_panel()
    {
        // Only a finished level blocks the panel; a level that has not entered its running state
        // does not.
        using var s = Create(h => { h.commonMemberUpgrades = new[] { Member("C") }; h.baseUpgrade = Member("Base"); h.statsUpgrades = Stats; },
            unlocked: new[] { "C" }, running: false);
        s.RaiseLevelUp();
        Assert.True(s.Panel.IsShown);
    }
}
