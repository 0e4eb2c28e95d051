using System.Globalization;

/// <summary>Rewarded videos of the pacing service: the cool-down, the counted placements and the sensitive words.</summary>
public partial class TulloManager
{
    public const string RewardWaitTimerKey = "TulloRewardAdsWaitTimer";
    /// <summary>The invariant culture's general date-time form, in which the cool-down moment is stored.</summary>
    public const string WaitTimerFormat = "MM/dd/yyyy HH:mm:ss";
    public const string RewardSucceeded = "激励视频播放成功";
    public const string RewardFailed = "激励视频播放失败";
    public const string MaskedWord = "**";

    private sealed class Clock { public Func<DateTime> Now = static () => DateTime.Now; }

    /// <summary>The wall clock of the cool-down (a test sets its own).</summary>
    public static Func<DateTime> Now
    {
        get => Kestrow.Core.WorldState.Of<Clock>().Now;
        set => Kestrow.Core.WorldState.Of<Clock>().Now = value ?? (static () => DateTime.Now);
    }

    /// <summary>Shows a rewarded video; a watched one raises <see cref="TulloAdsData.RewardEvent"/>. With <paramref name="needCd"/> the cool-down of <paramref name="rewardCd"/> minutes starts whatever the result.</summary>
    public void ShowReward(bool needCd, double rewardCd)
    {
        SDKInterface.Instance.OnRewardVideo = code =>
        {
            if (needCd) SetWatchAdsTime(rewardCd);
            if (code == "1")
            {
                TulloAdsData.RewardEvent.Invoke();
                TulloAdsData.RewardEvent.RemoveAllListeners();
                Log(RewardSucceeded);
            }
            else
            {
                TulloAdsData.RewardEvent.RemoveAllListeners();
                Log(RewardFailed);
            }
        };
        SDKManager.ShowReward();
    }

    /// <summary>Shows a rewarded video for a counted placement: the reward comes once the placement's views reach its number in <see cref="TulloAdsData.RewardAdsCode"/>.</summary>
    public void ShowReward(string adsCode, bool needCd, double rewardCd)
    {
        SDKInterface.Instance.OnRewardVideo = code =>
        {
            if (needCd) SetWatchAdsTime(rewardCd);
            if (code != "1")
            {
                TulloAdsData.RewardEvent.RemoveAllListeners();
                Log(RewardFailed);
                return;
            }
            Log(RewardSucceeded);
            SetWatchAdsNumber(adsCode, false);
            bool reached = OnReward(adsCode);
            Log("判断是否达成下发奖励条件：" + (reached ? "True" : "False"));
            if (!reached) return;
            TulloAdsData.RewardEvent.Invoke();
            TulloAdsData.RewardEvent.RemoveAllListeners();
            SetWatchAdsNumber(adsCode, true);
        };
        SDKManager.ShowReward();
    }

    /// <summary>Whether the counted placement <paramref name="adsCode"/> has had the views its reward needs.</summary>
    public bool OnReward(string adsCode)
    {
        foreach (var reward in TulloAdsData.RewardAdsCode)
            if (reward.RewardCode == adsCode && World.Preferences.GetInt(adsCode) >= reward.OnRewardNumber) return true;
        return false;
    }

    /// <summary>Counts one more view of <paramref name="adsCode"/>, or with <paramref name="init"/> starts its count again at 0.</summary>
    public void SetWatchAdsNumber(string adsCode, bool init)
    {
        if (init)
        {
            World.Preferences.SetInt(adsCode, 0);
            Log("重置播放次数");
        }
        else World.Preferences.SetInt(adsCode, World.Preferences.GetInt(adsCode) + 1);
        Log("广告点：" + adsCode + "-------已播放次数：" + World.Preferences.GetInt(adsCode).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Rewarded videos cool down for <paramref name="rewardCd"/> minutes from now.</summary>
    public void SetWatchAdsTime(double rewardCd) =>
        World.Preferences.SetString(RewardWaitTimerKey, Now().AddMinutes(rewardCd).ToString(WaitTimerFormat, CultureInfo.InvariantCulture));

    /// <summary>Whether rewarded videos are off their cool-down.</summary>
    public bool CanShowReward() => !TryGetWaitUntil(out var until) || Now() > until;

    /// <summary>The cool-down left as "mm:ss" (hours are not shown), or none when videos may be shown.</summary>
    public string? GetRewardWaitTimer()
    {
        if (CanShowReward() || !TryGetWaitUntil(out var until)) return null;
        var left = until - Now();
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Minutes, left.Seconds);
    }

    /// <summary>"**" when <paramref name="field"/> is one of the sensitive words (the whole text, case-sensitive); otherwise the text as it is.</summary>
    public string CheckMaskWord(string field) => TulloMaskWordManager.Instance.Contains(field) ? MaskedWord : field;

    private bool TryGetWaitUntil(out DateTime until)
    {
        until = default;
        if (!World.Preferences.HasKey(RewardWaitTimerKey)) return false;
        var text = World.Preferences.GetString(RewardWaitTimerKey);
        if (DateTime.TryParseExact(text, WaitTimerFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out until)) return true;
        // A damaged moment must not lock rewarded videos for good: it counts as no cool-down.
        World.Log.Error($"TulloManager: the preference '{RewardWaitTimerKey}' holds '{text}', not a moment in the form {WaitTimerFormat}; rewarded videos are not cooling down.");
        return false;
    }
}
