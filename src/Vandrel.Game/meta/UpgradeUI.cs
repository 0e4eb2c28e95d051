using System.Collections;
using Vandrel.Engine;

/// <summary>
/// The level-up panel: shown, it freezes game time, takes the pointer and shows the large native
/// advertisement (an interstitial follows half a second of real time later); hidden, time runs at
/// normal speed again and banner polling resumes. It starts hidden.
/// </summary>
public class UpgradeUI : Component
{
    public const float InterstitialDelay = 0.5f;

    /// <summary>The panel's group (this entity's when not set).</summary>
    public CanvasGroup? canvasGroup;
    /// <summary>The offer buttons, in on-screen order; the first offers a stat upgrade.</summary>
    public UpgradeButtonUI[] buttons = Array.Empty<UpgradeButtonUI>();

    private readonly WaitRealSeconds _interDelay = new(InterstitialDelay);

    /// <summary>Whether the panel is showing (and game time is frozen).</summary>
    public bool IsShown { get; private set; }

    protected override void OnCreate()
    {
        canvasGroup ??= Entity.GetComponent<CanvasGroup>();
        if (canvasGroup == null)
            World.Log.Error($"UpgradeUI on '{Entity.Name}' has no CanvasGroup, so it can neither hide nor block the pointer.");
        HideUI();
    }

    public UpgradeButtonUI[] GetButtons() => buttons;

    public void ShowUI()
    {
        TulloManager.Instance.ShowBigNative();
        StartRoutine(ShowInter());
        SetVisible(true);
        World.Time.TimeScale = 0f;
    }

    public void HideUI()
    {
        TulloManager.Instance.HideBigNative();
        TulloManager.Instance.TurnPollBanner(true);
        SetVisible(false);
        World.Time.TimeScale = 1f;
    }

    private void SetVisible(bool visible)
    {
        IsShown = visible;
        if (canvasGroup == null) return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.BlocksRaycasts = visible;
        canvasGroup.Interactable = visible;
    }

    /// <summary>Real time, so it runs while the panel keeps game time frozen.</summary>
    private IEnumerator ShowInter()
    {
        yield return _interDelay;
        TulloManager.Instance.ShowInter();
    }
}
