using Kestrow.Platform;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// The finish screen's continue action: a click (or, without <see cref="_isButton"/>, any release of a
/// press on the screen) starts the variant's scene load once. The first continue after a reward claim
/// is swallowed, so the tap that claimed does not also leave the screen.
/// </summary>
public abstract class FinishScreenSceneLoader : KButtonListener
{
    /// <summary>Only the button's own click acts; otherwise a release anywhere on the screen acts as a click.</summary>
    public bool _isButton;

    private bool _isClaimClickMissed;
    private int _lastClickFrame = int.MinValue;

    /// <summary>The continue action has been triggered.</summary>
    protected bool Was { get; private set; }

    [ThreadStatic] private static List<IRewardClaim>? _claims;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static List<IRewardClaim> Claims => _claims ??= new();

    protected override void OnUpdate()
    {
        if (!_isButton && KInput.IsMouseReleased) OnClick();
    }

    public override void OnClick()
    {
        // One tap can reach here twice in a frame (the button's click and the screen release): it counts once.
        int frame = World.Time.FrameCount;
        if (frame == _lastClickFrame) return;
        _lastClickFrame = frame;
        if (Was) return;
        Was = true;
        ReloadScene();
    }

    private void ReloadScene()
    {
        if (!_isClaimClickMissed && IsRewardClaimedInScene())
        {
            Was = false;
            _isClaimClickMissed = true;
            return;
        }
        LoadScene();
    }

    private bool IsRewardClaimedInScene()
    {
        Claims.Clear();
        World.FindAll(Claims);
        bool claimed = false;
        for (int i = 0; i < Claims.Count && !claimed; i++) claimed = Claims[i].IsClaimed;
        Claims.Clear();
        return claimed;
    }

    /// <summary>Starts the variant's scene load.</summary>
    protected abstract void LoadScene();
}
