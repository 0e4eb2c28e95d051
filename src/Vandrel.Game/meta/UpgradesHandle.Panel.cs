using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The panel: a level-up of a running level fills the offer buttons and shows them.</summary>
public partial class UpgradesHandle
{
    private void OnLevelUp(int level)
    {
        _ = level;
        var last = CommonGameplayFacade._stateMachine?.Last;
        // Points pulled in before the end still land while the scene is being left: a panel then would
        // freeze time under the reload, which waits in game time, and the game would never go on.
        if (last is LoseState || last is WinState || last is SceneLoading) return;
        ShowUpgradeUI();
    }

    private void ShowUpgradeUI()
    {
        if (upgradeUI == null || upgradeUI.IsDestroyed)
        {
            World.Log.Error("UpgradesHandle: the scene has no UpgradeUI, so the level-up offers cannot be shown.");
            return;
        }
        upgradeUI.ShowUI();
        createdStatsUpgrade = false;
        _offered.Clear();
        var buttons = upgradeUI.GetButtons();
        for (int b = 0; b < buttons.Length; b++)
        {
            var button = buttons[b];
            if (button == null) continue;
            button.Entity.SetActive(true);
            var clicks = button.UpgradeButton?.OnClick;
            clicks?.RemoveAllListeners();

            if (!createdStatsUpgrade && statsUpgrades.Length > 0)
            {
                var stat = statsUpgrades[KMath.RandomIndex(statsUpgrades.Length)];
                clicks?.AddListener(() => Upgrade(stat));
                button.InitButtonUI(stat.icon, stat.upgradeText);
                createdStatsUpgrade = true;
                continue;
            }
            createdStatsUpgrade = true;

            var member = DrawMember();
            var db = CommonGameplayFacade._db;
            string lastUnlocked = db?.LastUnlockedMember.Value ?? "";
            if (db != null && lastUnlocked.Length > 0)
            {
                // A member unlocked between levels is offered once, on the first member button after the unlock.
                var unlockedNow = FindMember(lastUnlocked);
                if (unlockedNow != null) member = unlockedNow;
                else World.Log.Warning($"UpgradesHandle: the last unlocked member '{lastUnlocked}' is not in any tier; a drawn member is offered instead.");
                db.LastUnlockedMember.Value = "";
            }
            if (member == null)
            {
                button.Entity.SetActive(false);
                continue;
            }
            var offer = member;
            clicks?.AddListener(() => Upgrade(offer));
            button.InitButtonUI(offer.icon, offer.upgradeText);
            _offered.Add(offer);
        }
    }
}
