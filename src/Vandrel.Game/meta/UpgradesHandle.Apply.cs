/*
 * Carries out the offer picked on the level-up panel. ShowUpgradeUI binds each offer button's
 * click to Upgrade, which branches on the offer's type to change a stat or add a member, both
 * acting on the facade's current squad. Those branches log and return when something they need is
 * missing, and exceptions are caught, so control still goes on to the sound, the hiding of the
 * panel and OnUpgradePicked.
 */
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Applying an offer: a stat bonus or heal for the squad, or a new member beside the leader.</summary>
public partial class UpgradesHandle
{
    /// <summary>The click action of every offer button: applies the offer, plays the spawn sound, hides the panel.</summary>
    private void Upgrade(Upgrades upgrade)
    {
        try
        {
            switch (upgrade.upgradesType)
            {
                case UpgradesType.Stats:
                    // The enum value and the class must agree; a mismatched offer changes nothing
                    // and logs nothing.
                    if (upgrade is StatsUpgrades stats) UpgradeStats(stats);
                    break;
                case UpgradesType.Member:
                    if (upgrade is MemberUpgrades member) UpgradeMember(member);
                    break;
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the panel must close and time must run again.
            World.Log.Error($"UpgradesHandle: applying '{upgrade.name}' failed: {e.Message}");
        }
        CommonGameplayFacade._audioManager?.PlayOneShot(CommonGameplayFacade._gameData?.spawnClip, SpawnSoundVolume);
        if (upgradeUI != null && !upgradeUI.IsDestroyed) upgradeUI.HideUI();
        // Raised last and outside the try: a subscriber that throws cannot keep the panel open or
        // time frozen.
        OnUpgradePicked?.Invoke(upgrade);
    }

    private void UpgradeStats(StatsUpgrades upgrade)
    {
        var squad = CommonGameplayFacade._squad;
        if (squad == null)
        {
            World.Log.Error($"UpgradesHandle: the scene has no squad to apply '{upgrade.name}' to.");
            return;
        }
        // The amount is passed on in percent points, so 10 stands for 10 %, not 0.1.
        switch (upgrade.statsUpgradesType)
        {
            case StatsUpgradesType.AttackRate: squad.IncreaseFireRate(upgrade.increasePercent); break;
            case StatsUpgradesType.AttackPower: squad.IncreaseFirePower(upgrade.increasePercent); break;
            case StatsUpgradesType.Heal: squad.HealSquad(upgrade.increasePercent); break;
        }
    }

    private void UpgradeMember(MemberUpgrades upgrade)
    {
        var squad = CommonGameplayFacade._squad;
        // The count is tested first, so an empty squad gives a null leader and ends in the error
        // below.
        var leader = squad != null && squad.squadMembers.Count > 0 ? squad.FirstSquadMember : null;
        if (squad == null || leader == null)
        {
            World.Log.Error($"UpgradesHandle: the scene has no squad with a leader to add '{upgrade.name}' to.");
            return;
        }
        if (!World.Templates.Contains(upgrade.memberTemplate))
        {
            World.Log.Error($"UpgradesHandle: the member '{upgrade.name}' names the template '{upgrade.memberTemplate}', which is not registered.");
            return;
        }
        var instance = World.Instantiate(upgrade.memberTemplate, leader.Transform.Position, Quaternion.Identity, squad.Transform);
        var member = instance.GetComponent<SquadMember>();
        if (member == null)
        {
            World.Log.Error($"UpgradesHandle: the template '{upgrade.memberTemplate}' of '{upgrade.name}' has no SquadMember on its root.");
            // The instance already hangs under the squad's transform, so it is removed before
            // returning.
            World.DestroyImmediate(instance);
            return;
        }
        squad.AddMember(member);
    }
}
