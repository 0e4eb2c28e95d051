/*
 * Forwards button clicks to the advertisement calls of SDKManager and SDKInterface. OnStart does
 * the wiring, and a button left null is skipped. Only the two video buttons get a visible answer:
 * they install LogVideoResult as the SDK's video callback just before asking for the video.
 */
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>The SDK test's advertisement panel: every ad call on a button; the videos log their result.</summary>
public class AdsPanel : SmartScript
{
    public Button? ShowBannerAD;
    public Button? HideBannerAD;
    public Button? GetInterFlag;
    public Button? ShowInterAD;
    public Button? GetRewardADFlag;
    public Button? ShowRewardAD;
    public Button? GetBigNativeAD;
    public Button? ShowBigNativeAD;
    public Button? GetHiddenVideoFlag;
    public Button? ShowHiddenVideo;

    protected override void OnStart()
    {
        ShowBannerAD?.OnClick.AddListener(() => SDKManager.ShowBanner("0"));
        HideBannerAD?.OnClick.AddListener(SDKManager.HidenBanner);
        // The ready queries' answers are not shown here (the native side's log has them).
        GetInterFlag?.OnClick.AddListener(() => SDKManager.IsInterFlag());
        GetRewardADFlag?.OnClick.AddListener(() => SDKManager.IsVideoFlag());
        GetBigNativeAD?.OnClick.AddListener(() => SDKInterface.Instance.getBigNativeFlag());
        GetHiddenVideoFlag?.OnClick.AddListener(() => SDKInterface.Instance.getHiddenVideoFlag());
        ShowInterAD?.OnClick.AddListener(SDKManager.ShowInters);
        ShowBigNativeAD?.OnClick.AddListener(SDKManager.ShowBigNative);
        ShowRewardAD?.OnClick.AddListener(() =>
        {
            // Set on each click, before the request, because this is one shared slot:
            // TulloManager.ShowReward and MainPanel assign it too, and the latest assignment
            // replaces the earlier handler.
            SDKInterface.Instance.OnRewardVideo = LogVideoResult;
            SDKManager.ShowReward();
        });
        ShowHiddenVideo?.OnClick.AddListener(() =>
        {
            SDKInterface.Instance.OnRewardVideo = LogVideoResult;
            SDKManager.ShowHiddenVideo();
        });
    }

    /// <summary>
    /// Only the exact text "1" counts as watched; any other code is logged as a failure.
    /// </summary>
    private void LogVideoResult(string code) => World.Log.Info(code == "1" ? "激励视频播放成功" : "激励视频播放失败");
}
