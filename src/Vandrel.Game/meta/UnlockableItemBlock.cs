using System.Globalization;
using System.Numerics;
using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The unlock block of the win window: the silhouette of the next member fills by the item's step each time
/// the block is shown, with the percentage counting up; at 100 % the member is unlocked for good (saved,
/// marked as the last unlocked, the chain moves on) and the block says so. The window's finish buttons fade
/// in only when the fill has ended.
/// </summary>
/// <remarks>
/// Everything starts the first time the block is shown (before its first frame). The progress is saved
/// before the animation shows it, so leaving the window early loses nothing.
/// </remarks>
public class UnlockableItemBlock : GameStateMachineUser
{
    public const string UnlockedText = "你成功解锁\n";
    public const float PunchStrength = 0.5f;
    public const float PunchDuration = 0.6f;
    public const float ButtonFadeDuration = 0.5f;

    public Image? unlockBack;
    public Image? unlockFill;
    public Image? unlockOutline;
    public Image? godrays;
    public Text? unlockText;
    public CanvasGroup? finishButton;
    public CanvasGroup? finishButton2;
    /// <summary>Seconds the fill animation takes.</summary>
    public float fillTime = 2f;

    /// <summary>The item being filled in this showing, or none.</summary>
    public UnlockableItem? unlockableItem;
    /// <summary>Whether the item was unlocked during this showing.</summary>
    public bool isUnlocked;

    private Action? _updateFillText, _finish;

    protected override void OnStart()
    {
        var db = CommonGameplayFacade._db;
        var settings = CommonGameplayFacade._gameData;
        if (db == null || settings == null)
        {
            World.Log.Error("UnlockableItemBlock: the progression database or the GameplaySettings are missing, so nothing can be unlocked.");
            HideAndFinish();
            return;
        }

        string saved = db.UnlockableItem.Value;
        if (string.IsNullOrEmpty(saved))
        {
            unlockableItem = settings.firstUnlockable;
            if (unlockableItem != null) db.UnlockableItem.Value = unlockableItem.name;
        }
        else
        {
            unlockableItem = FindUnlockable(settings.unlockables, saved);
            if (unlockableItem == null)
                World.Log.Error($"UnlockableItemBlock: the saved unlockable '{saved}' is not among the GameplaySettings' unlockables; nothing is unlocked.");
        }

        if (unlockableItem is UnlockableMember member && member.memberUpgradesSO != null
            && db.UnlockedMembers.Contains(member.memberUpgradesSO.name))
        {
            // Already unlocked (the starting roster, or the end of the chain): nothing left to fill.
            unlockableItem = null;
        }

        if (unlockableItem == null)
        {
            HideAndFinish();
            return;
        }
        SetUnlockable();
        StartAnimation();
    }

    private static UnlockableItem? FindUnlockable(UnlockableItem[]? all, string name)
    {
        if (all == null) return null;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] != null && string.Equals(all[i].name, name, StringComparison.Ordinal)) return all[i];
        }
        return null;
    }

    private void HideAndFinish()
    {
        FinishAnimation();
        unlockBack?.Entity.SetActive(false);
        unlockText?.Entity.SetActive(false);
        godrays?.Entity.SetActive(false);
    }

    private void SetUnlockable()
    {
        var item = unlockableItem!;
        if (unlockBack != null) unlockBack.Sprite = item.icon;
        if (unlockFill != null) unlockFill.Sprite = item.icon;
        if (unlockOutline != null) unlockOutline.Sprite = item.backIcon;
    }

    public void StartAnimation()
    {
        var db = CommonGameplayFacade._db;
        if (unlockableItem == null || db == null) return;
        float progress = db.UnlockableItemProgress.Value;
        float target = progress + unlockableItem.unlockStep;
        if (unlockFill != null)
        {
            unlockFill.FillAmount = progress;
            UpdateFillText();
            unlockFill.TweenFillAmount(target, fillTime)
                .OnUpdate(_updateFillText ??= UpdateFillText)
                .OnComplete(_finish ??= FinishAnimation);
        }
        else
        {
            World.Log.Error($"UnlockableItemBlock on '{Entity.Name}' has no fill image; the finish buttons show at once.");
            FinishAnimation();
        }

        if (target >= 1f) UnlockItem();
        else db.UnlockableItemProgress.Value = target;
    }

    /// <summary>The percentage of the fill, rounded up; the fill is clamped, so it stops at 100 %.</summary>
    private void UpdateFillText()
    {
        if (unlockText == null || unlockFill == null) return;
        unlockText.Value = FillPercent(unlockFill.FillAmount).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// ⌈fill × 100⌉, forgiving the float error of steps such as 0.3 (0.3 × 100 is 30.000002 in floats,
    /// which must read 30 %, not 31 %).
    /// </summary>
    public static int FillPercent(float fill) => (int)MathF.Ceiling(fill * 100f - 1e-3f);

    private void UnlockItem()
    {
        var db = CommonGameplayFacade._db!;
        if (unlockableItem is not UnlockableMember member || member.memberUpgradesSO == null)
        {
            World.Log.Error($"UnlockableItemBlock: the unlockable '{unlockableItem?.name}' is not a member link with a member; nothing is unlocked.");
            return;
        }
        string memberName = member.memberUpgradesSO.name;
        var unlocked = db.UnlockedMembers;
        unlocked.Add(memberName);
        db.SaveMembers();
        db.LastUnlockedMember.Value = memberName;
        if (member.nextUnlockable != null)
        {
            db.UnlockableItem.Value = member.nextUnlockable.name;
            db.UnlockableItemProgress.Value = 0f;
        }
        else
        {
            // The end of the chain: the item stays, its member is unlocked, so later showings skip it.
            db.UnlockableItemProgress.Value = 1.1f;
        }
        isUnlocked = true;
        World.Stats.Add("membersUnlocked");
    }

    public void FinishAnimation()
    {
        if (isUnlocked) UnlockedAnimation();
        FadeIn(finishButton);
        FadeIn(finishButton2);
    }

    private void UnlockedAnimation()
    {
        if (unlockText != null) unlockText.Value = UnlockedText + (unlockableItem?.showName ?? "");
        if (unlockBack != null) Punch(unlockBack.Transform);
        if (unlockText != null) Punch(unlockText.Transform);
    }

    private void Punch(Transform target) =>
        World.Tweens.PunchScale(target, new Vector3(PunchStrength), PunchDuration, vibrato: 1f, elasticity: 0.5f);

    private static void FadeIn(CanvasGroup? group)
    {
        if (group == null) return;
        group.TweenFade(1f, ButtonFadeDuration).OnComplete(() =>
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
        });
    }
}
