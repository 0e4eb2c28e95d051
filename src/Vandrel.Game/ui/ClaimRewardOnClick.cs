using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// A claim button of the win window: pays the level reward once (a plain claim) or three times after a
/// rewarded video watched to the end (an advertisement claim), shown by a bunch of coins flying into the
/// counter or by a popup with the amount, and then loads the next level.
/// </summary>
/// <remarks>
/// The level is paid once, whatever the number of claim buttons: once one button has started its claim
/// the others ignore clicks, and a claim that has not paid when the scene starts loading pays then
/// (see <see cref="LevelRewardLedger"/>). The popups always show the single reward.
/// </remarks>
public class ClaimRewardOnClick : KButtonListener, IRewardClaim
{
    public const string ClickLog = "触发点击";
    public const string VideoEarned = "1";
    public const int AdsFactor = 3;
    public const float BunchReloadDelay = 0.5f;
    public const float ClaimAnimationDelay = 0.3f;
    public const float PopupHoldTime = 2f;

    /// <summary>A plain claim button.</summary>
    public bool _isButton;
    /// <summary>An advertisement claim button: a watched video pays three times the reward.</summary>
    public bool _isAdsButton;
    /// <summary>Pay with a flying bunch of coins instead of the popup.</summary>
    public bool _isBunchEffect;
    /// <summary>Popup variant: hide the button and wait before paying and reloading.</summary>
    public bool _showClaimAnimation;
    /// <summary>Popup variant: also show <see cref="_rawImage"/>.</summary>
    public bool _showBillAnimation;
    /// <summary>Bunch variant's popup (may be missing); its first text receives the amount.</summary>
    public Entity? _bunchPopup;
    /// <summary>The button's visible body: faded out on claim; the bunch starts at its position.</summary>
    public Entity? _body;
    public Entity? _rewardEffect;
    public Entity? _popup;
    public Entity? _rawImage;
    public Text? _popupLabel;

    private readonly WaitSeconds _wait = new(0f);
    private readonly List<Graphic> _graphics = new();
    private Action<string>? _onVideo;
    private Action? _onBunchLanded;

    /// <summary>The money of this claim has been paid (or the level was paid already when it came to pay).</summary>
    public bool IsRewarded { get; private set; }
    /// <summary>The claim has started.</summary>
    public bool IsClaimed { get; private set; }

    /// <summary>How many times the level reward this button pays.</summary>
    public int Factor => _isAdsButton ? AdsFactor : 1;

    protected override void OnStart() => LevelRewardLedger.Join(this);

    public override void OnClick()
    {
        World.Log.Info(ClickLog);
        if (IsClaimed || LevelRewardLedger.IsClaimedByOther(this)) return;
        if (_isAdsButton)
        {
            ShowRewardedVideo(_onVideo ??= OnRewardVideo);
        }
        else if (_isButton)
        {
            Claim();
        }
    }

    private void OnRewardVideo(string code)
    {
        // The result may arrive after the scene was left; then there is nothing left to claim here.
        if (code == VideoEarned && this.IsAlive()) Claim();
    }

    private void Claim()
    {
        if (IsClaimed || LevelRewardLedger.IsClaimedByOther(this)) return;
        LevelRewardLedger.Join(this);
        IsClaimed = true;
        if (_isBunchEffect) ClaimWithBunch();
        else StartRoutine(ClaimWithPopup());
    }

    private void ClaimWithBunch()
    {
        float reward = Reward;
        if (_bunchPopup.IsAlive())
        {
            _bunchPopup!.SetActive(true);
            var text = _bunchPopup.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null) text.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", reward);
        }
        HideBody(stopTweens: true);
        var spawner = CommonGameplayFacade._flyingSpawner;
        if (spawner == null)
        {
            World.Log.Warning($"'{Entity.Name}' pays its reward without flying coins: the scene has no FlyingUISpawner.");
            OnBunchLanded();
            return;
        }
        spawner.SpawnBunch(BodyScreenPoint(), _onBunchLanded ??= OnBunchLanded);
    }

    private void OnBunchLanded()
    {
        // The scene may have been left while the coins flew; the payment on scene loading has covered it.
        if (!this.IsAlive()) return;
        ApplyRewardIfNeeded();
        StartRoutine(LoadAfter(BunchReloadDelay));
    }

    private IEnumerator LoadAfter(float seconds)
    {
        _wait.Seconds = seconds;
        yield return _wait;
        LoadNextLevel();
    }

    private IEnumerator ClaimWithPopup()
    {
        _rewardEffect.On();
        if (_showBillAnimation) _rawImage.On();
        _popup.On();
        if (_popupLabel != null) _popupLabel.Value = "+" + Reward.ToString(CultureInfo.InvariantCulture);
        if (_showClaimAnimation)
        {
            HideBody(stopTweens: false);
            _wait.Seconds = ClaimAnimationDelay;
            yield return _wait;
            ApplyRewardIfNeeded();
            _wait.Seconds = PopupHoldTime;
            yield return _wait;
        }
        // Without the claim animation the reload starts at once and the payment comes with the scene loading.
        LoadNextLevel();
    }

    private void ApplyRewardIfNeeded()
    {
        if (IsRewarded) return;
        IsRewarded = true;
        LevelRewardLedger.TryPay(Factor);
    }

    /// <summary>The scene starts loading while this claim has not paid: it pays now.</summary>
    internal void PayOnSceneLoading() => ApplyRewardIfNeeded();

    public static void LoadNextLevel() => CommonGameplayFacade._sceneLoader?.ReloadCurrentScene();

    private static float Reward => CommonGameplayFacade._level?.Reward ?? 0f;

    private void HideBody(bool stopTweens)
    {
        if (!_body.IsAlive()) return;
        _graphics.Clear();
        _body!.GetComponentsInChildren(_graphics, includeInactive: true);
        for (int i = 0; i < _graphics.Count; i++)
        {
            if (stopTweens) World.Tweens.Kill(_graphics[i]);
            _graphics[i].Alpha = 0f;
        }
        _graphics.Clear();
    }

    /// <summary>Where the bunch starts: the body's place on the screen (pixels from the top left).</summary>
    private Vector2 BodyScreenPoint()
    {
        var body = _body.IsAlive() ? _body! : Entity;
        var rect = body.GetComponent<UiRect>();
        if (rect != null) return rect.ScreenPosition;
        var p = body.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The channel SDK answers in its result slot, which holds one handler: this button's, set before the video.</summary>
    private static void ShowRewardedVideo(Action<string> onResult)
    {
        SDKInterface.Instance.OnRewardVideo = onResult;
        SDKManager.ShowReward();
    }
}
