/*
 * Checks the authored upgrades from the data up to a soldier joining the squad. The first tests
 * instantiate the upgrades handle and compare its tiers and stats with the content registry, the
 * resources and the sprites. The later ones set up a running game with progress, a panel and a
 * handle, raise a level up by hand and read or click the offers that appear. In those tests the
 * panel is built before the handle, which has to find it.
 */
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Content;

public class UpgradeContentTests
{
    [Fact]
    public void The_eight_member_kinds_each_sit_in_exactly_one_tier_with_icon_silhouette_text_and_template()
    {
        using var f = GameFixture.Create();
        var handle = f.World.Instantiate(ContentRegistry.UpgradesHandleTemplate).GetComponent<UpgradesHandle>()!;
        var tiers = handle.rareMemberUpgrades.Concat(handle.mediumMemberUpgrades).Concat(handle.commonMemberUpgrades).ToArray();
        // The tiers are joined and compared as a sorted list, so a kind placed in two tiers
        // appears twice and fails, just as a missing kind does.
        Assert.Equal(ContentRegistry.MemberKinds.OrderBy(k => k), tiers.Select(m => m.name).OrderBy(k => k));
        Assert.All(new[] { handle.rareMemberUpgrades, handle.mediumMemberUpgrades, handle.commonMemberUpgrades }, t => Assert.NotEmpty(t));
        var sprites = UiSystem.For(f.World).Sprites;
        foreach (var m in tiers)
        {
            // The handle must hold the very object that the resources return under that name, not
            // an equal copy.
            Assert.Same(m, f.World.Resources.Load<MemberUpgrades>(m.name));
            Assert.True(sprites.Contains(m.icon!), m.icon);
            Assert.True(sprites.Contains(m.silhouetteIcon!), m.silhouetteIcon);
            Assert.False(string.IsNullOrWhiteSpace(m.upgradeText));
            Assert.True(f.World.Templates.Contains(m.memberTemplate), m.memberTemplate);
            Assert.Equal(UpgradesType.Member, m.UpgradesType);
        }
        // Texts tell the kinds apart (the tier intersections compare them).
        Assert.Equal(8, tiers.Select(m => m.upgradeText).Distinct().Count());
        // The base upgrade has to be one of the common members, the tier a new player starts with.
        Assert.Contains(handle.baseUpgrade!, handle.commonMemberUpgrades);
        Assert.Equal(new[] { StatsUpgradesType.AttackRate, StatsUpgradesType.AttackPower, StatsUpgradesType.Heal },
            handle.statsUpgrades.Select(s => s.StatsUpgradesType));
        Assert.All(handle.statsUpgrades, s => Assert.True(s.IncreasePercent > 0 && sprites.Contains(s.Icon!)));
    }

    [Fact]
    public void A_new_player_of_the_authored_game_starts_with_the_common_tier()
    {
        using var f = GameFixture.Create();
        f.World.Instantiate(ContentRegistry.UpgradesHandleTemplate);
        // Creating the handle is enough to write the starting list to the save store; the order of
        // the names counts here.
        Assert.Equal(ContentRegistry.CommonTier, f.World.SaveStore.GetStringList("UnlockedMembers"));
    }

    [Fact]
    public void The_authored_panel_offers_a_stat_and_two_members_and_is_found_by_the_handle()
    {
        using var f = GameFixture.Create();
        // Both panel tests put the game in the running state before any level up is raised.
        CommonGameplayFacade._stateMachine!.Push(new RunningState());
        var (_, progress) = UpgradesFixture.AddProgress(f);
        var panel = ContentRegistry.BuildUpgradePanel(f.World);
        var handle = f.World.Instantiate(ContentRegistry.UpgradesHandleTemplate).GetComponent<UpgradesHandle>()!;
        Assert.Same(panel, handle.UpgradeUI);
        // Raises the event directly, so no experience has to be collected to make the panel fill
        // its buttons.
        progress.OnLevelUp!.Invoke(1);
        var texts = panel.GetButtons().Select(b => b.upgradeText!.Value).ToArray();
        Assert.Equal(ContentRegistry.UpgradePanelButtons, texts.Length);
        // The first button carries a stat and the rest carry members. With three buttons, index 0
        // is compared with the stat texts and indexes 1 and 2 with the common member texts.
        Assert.Contains(texts[0], handle.statsUpgrades.Select(s => s.upgradeText));
        Assert.All(texts.Skip(1), t => Assert.Contains(t, handle.commonMemberUpgrades.Select(m => m.upgradeText)));
        // Characters above 127 need registration, or the font would have to be loaded again during
        // play.
        Assert.All(texts, t => Assert.All(t.Where(c => c > 127), c => Assert.True(InterfaceCharacters.Contains(c), $"'{c}' is not registered for the font")));
    }

    [Theory]
    [InlineData(ContentRegistry.LaserKind, typeof(LaserMember))]
    [InlineData(ContentRegistry.RifleKind, typeof(RifleGunMember))]
    [InlineData(ContentRegistry.FlamethrowerKind, typeof(FlamethrowerMember))]
    public void Picking_an_authored_member_offer_adds_a_soldier_of_that_kind_to_the_squad(string kind, Type memberType)
    {
        using var f = GameFixture.Create();
        CommonGameplayFacade._stateMachine!.Push(new RunningState());
        UpgradesFixture.AddProgress(f);
        SquadComponent squad;
        using (f.World.Batch())
        {
            var root = f.Entity("Squad");
            f.World.Instantiate(ContentRegistry.MemberTemplateName(ContentRegistry.PistolKind), root.Transform);
            // The squad component is added after the pistol soldier is already a child of its
            // root, within the same batch.
            squad = root.AddComponent<SquadComponent>();
        }
        var panel = ContentRegistry.BuildUpgradePanel(f.World);
        f.World.Instantiate(ContentRegistry.UpgradesHandleTemplate);
        // Set before the level up, so that the first member offer is the kind under test and not
        // one drawn from the common tier.
        CommonGameplayFacade._db!.LastUnlockedMember.Value = kind;
        CommonGameplayFacade._gameProgress!.OnLevelUp!.Invoke(1);
        // Index 1 is the first member offer, because index 0 holds the stat.
        Assert.True(panel.GetButtons()[1].UpgradeButton!.Click());
        f.World.Step(3, 1 / 60f);

        // The pistol soldier stays at index 0 and the picked one is appended at index 1.
        Assert.Equal(2, squad.squadMembers.Count);
        Assert.IsType(memberType, squad.squadMembers[1]);
        Assert.Empty(f.Errors);
    }
}
