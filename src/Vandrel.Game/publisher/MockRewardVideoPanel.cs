using System.Globalization;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// A mock rewarded video: it plays for <see cref="videoLength"/> seconds of real time and then reports the
/// result "1" (reward earned); the watch button jumps to that end, the close button gives up and reports
/// "0". The panel hides itself before it reports, so the handler may show another video. While it plays,
/// game time stands still, as under a native full-screen video.
/// </summary>
public class MockRewardVideoPanel : SmartScript
{
    public const string Watched = "1";
    public const string Closed = "0";

    public float videoLength = 3f;
    public Button? watchButton;
    public Button? closeButton;
    /// <summary>Fills as the video plays.</summary>
    public Image? progress;
    public Text? countdown;

    private float _elapsed;
    private int _shownSeconds = -1;
    private Action? _watch, _close;

    protected override void OnCreate()
    {
        watchButton?.OnClick.AddListener(_watch ??= WatchToEnd);
        closeButton?.OnClick.AddListener(_close ??= Close);
    }

    protected override void OnDisabled() => AdPause.For(World).Release(this);

    protected override void OnEnabled()
    {
        AdPause.For(World).Hold(this);
        _elapsed = 0f;
        _shownSeconds = -1;
        Show();
    }

    protected override void OnUpdate()
    {
        _elapsed += World.Time.UnscaledDeltaTime;
        if (_elapsed >= videoLength)
        {
            Finish(Watched);
            return;
        }
        Show();
    }

    public void WatchToEnd() => Finish(Watched);

    public void Close() => Finish(Closed);

    private void Finish(string code)
    {
        if (!Entity.ActiveSelf) return;
        Entity.SetActive(false);
        SDKInterface.Instance.ReportRewardVideo(code);
    }

    private void Show()
    {
        if (progress != null) progress.FillAmount = videoLength > 0f ? _elapsed / videoLength : 1f;
        if (countdown == null) return;
        int left = (int)MathF.Ceiling(MathF.Max(0f, videoLength - _elapsed));
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        countdown.Value = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
    }
}
