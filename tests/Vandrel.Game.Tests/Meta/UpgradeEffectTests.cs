/*
 * Checks what picking an offer changes in a squad of real components. Scene sets up the upgrade
 * handle so that its offers are certain, then builds a squad in the same world. A test raises a
 * level-up, which fills and opens the panel, and then picks a button: 0 applies the stat upgrade
 * and 1 the member upgrade. The results are read from the squad's bonuses, its members' health,
 * its member list, the log or the sounds played.
 */
using System.Numerics;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using static Vandrel.Game.Tests.UpgradesFixture;

namespace Vandrel.Game.Tests.Meta;

/// <summary>What a chosen offer does to the real squad.</summary>
public class UpgradeEffectTests
{
    private const string RecruitTemplate = "RecruitTemplate";

    private sealed class Scene : IDisposable
    {
        public UpgradesFixture S { get; }
        public SquadComponent Squad { get; }

        /// <summary>
        /// With a single stat and at most one member to draw, nothing is left to chance: button 0
        /// shows the stat and button 1 the given member, or the base upgrade "Nobody" when there is
        /// none.
        /// </summary>
        public Scene(StatsUpgrades stat, MemberUpgrades? member = null, int members = 2)
        {
            S = Create(h =>
            {
                h.commonMemberUpgrades = member != null ? new[] { member } : Array.Empty<MemberUpgrades>();
                h.baseUpgrade = member ?? Member("Nobody");
                h.statsUpgrades = new[] { stat };
                // Zero chances send every member draw to the common tier, the only one filled
                // here.
                h.rareChance = 0;
                h.mediumChance = 0;
            }, buttons: 2, unlocked: member != null ? new[] { member.name } : new[] { "Nobody" });
            var world = S.World;
            // A member upgrade creates its soldier from a template looked up by name, so the name
            // must be registered before a test picks that upgrade.
            world.Templates.Set(RecruitTemplate, static w =>
            {
                var e = w.CreateEntity("Recruit");
                e.AddComponent<Health>()._maxPoints = 80;
                e.AddComponent<SquadMember>();
                return e;
            });
            using (world.Batch())
            {
                var root = world.CreateEntity("Squad");
                root.Transform.Position = new Vector3(10, 0, 0);
                for (int i = 0; i < members; i++)
                {
                    var m = world.CreateEntity("Member " + i, root.Transform);
                    // Member 0 ends up at (11, 0, 2) and member 1 at (12, 0, 2), both away from
                    // the squad's own origin, so a soldier placed at the squad rather than at the
                    // leader would be noticed.
                    m.Transform.LocalPosition = new Vector3(i + 1, 0, 2);
                    // Maximums of 100 and 200 let the heal test tell a share of the maximum from a
                    // flat amount.
                    m.AddComponent<Health>()._maxPoints = 100 * (i + 1);
                    m.AddComponent<SquadMember>();
                }
                Squad = root.AddComponent<SquadComponent>();
            }
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(StatsUpgradesType.AttackRate, 10f, 0.1f, 0f)]
    [InlineData(StatsUpgradesType.AttackPower, 15f, 0f, 0.15f)]
    public void A_fire_upgrade_adds_its_percentage_to_the_squads_bonus(StatsUpgradesType type, float percent, float rate, float power)
    {
        using var scene = new Scene(Stat("S", type, percent));
        // Two picks show that the bonuses add up: 10% twice gives 0.2, where compounding would
        // give 0.21.
        for (int i = 0; i < 2; i++)
        {
            scene.S.RaiseLevelUp();
            scene.S.Pick(0);
        }
        Assert.Equal(rate * 2, scene.Squad.TemporaryFireRateIncrease, 4);
        Assert.Equal(power * 2, scene.Squad.TemporaryFirePowerIncrease, 4);
    }

    [Fact]
    public void A_heal_upgrade_heals_every_member_by_its_share_of_that_members_maximum()
    {
        using var scene = new Scene(Stat("Heal", StatsUpgradesType.Heal, 25f));
        var a = scene.Squad.squadMembers[0].GetComponent<Health>()!;
        var b = scene.Squad.squadMembers[1].GetComponent<Health>()!;
        // Member 0 drops to 40 of 100 and gains 25, making 65; member 1 drops to 100 of 200 and
        // gains 50, making 150.
        a.ApplyDamage(null, 60);
        b.ApplyDamage(null, 100);
        scene.S.RaiseLevelUp();
        scene.S.Pick(0);
        Assert.Equal(65f, a.CurrentPoints, 3);
        Assert.Equal(150f, b.CurrentPoints, 3);
        Assert.Equal(0f, scene.Squad.TemporaryFireRateIncrease);
    }

    [Fact]
    public void A_member_upgrade_adds_a_new_soldier_at_the_leader_under_the_squad()
    {
        var recruit = Member("Recruit");
        recruit.memberTemplate = RecruitTemplate;
        using var scene = new Scene(Stat("Rate", StatsUpgradesType.AttackRate, 10f), recruit);
        // Taken before the pick, so that the check below can show that the newcomer did not
        // replace the leader.
        var leader = scene.Squad.FirstSquadMember;
        scene.S.RaiseLevelUp();
        Assert.Equal(new[] { "Recruit" }, scene.S.OfferedMembers());
        scene.S.Pick(1);

        Assert.Equal(3, scene.Squad.squadMembers.Count);
        var added = scene.Squad.squadMembers[2];
        Assert.Equal("Recruit", added.Entity.Name);
        Assert.Same(scene.Squad.Transform, added.Transform.Parent);
        Assert.Equal(leader.Transform.Position, added.Transform.Position);
        Assert.Equal(Quaternion.Identity, added.Transform.Rotation);
        Assert.Same(leader, scene.Squad.FirstSquadMember);
        Assert.Equal(1f, scene.S.World.Time.TimeScale);
    }

    [Fact]
    public void A_member_whose_template_is_missing_logs_it_and_the_panel_still_closes()
    {
        var ghost = Member("Ghost");
        using var scene = new Scene(Stat("Rate", StatsUpgradesType.AttackRate, 10f), ghost);
        scene.S.RaiseLevelUp();
        scene.S.Pick(1);
        // No soldier joins, but the failure must not stop the rest of the choice: a panel left
        // open would keep time frozen.
        Assert.Equal(2, scene.Squad.squadMembers.Count);
        Assert.Contains(scene.S.F.Errors, l => l.Contains("'GhostTemplate'"));
        Assert.False(scene.S.Panel.IsShown);
        Assert.Equal(1f, scene.S.World.Time.TimeScale);
    }

    [Fact]
    public void Every_choice_plays_the_spawn_sound_at_four_tenths()
    {
        using var scene = new Scene(Stat("Rate", StatsUpgradesType.AttackRate, 10f));
        var clip = AudioFakes.Clip("spawn");
        // The clip has to be in the shared game data before the pick that plays it. A stat upgrade
        // is picked, so the sound does not depend on a soldier being spawned.
        CommonGameplayFacade._gameData!.spawnClip = clip;
        var audio = scene.S.F.Entity("Audio");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>();
        scene.S.RaiseLevelUp();
        scene.S.Pick(0);
        scene.S.World.Step(1, 1 / 60f);
        // Each entry joins the clip's name and its volume; comparing the whole list also rules out
        // a second playback.
        Assert.Equal(new[] { "spawn@0.4" }, AudioFakes.Played(scene.S.World));
    }
}
