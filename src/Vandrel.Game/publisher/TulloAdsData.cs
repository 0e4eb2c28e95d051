/// <summary>The advertisement switches and reward records of the pacing service; public for game code, which may change them.</summary>
public static partial class TulloAdsData
{
    static TulloAdsData()
    {
        GameStatics.RegisterReset(ResetSwitches);
        GameStatics.RegisterReset(ResetRewards);
    }

    /// <summary>False: showing a banner first hides the big native.</summary>
    public static bool CanShowBanner = true;
    /// <summary>False: showing the big native first hides the banner.</summary>
    public static bool CanShowBigNative = true;
    /// <summary>Not read.</summary>
    public static bool CanShowInter = true;
    /// <summary>Not read.</summary>
    public static bool NeedShowBigNative;
    /// <summary>Set while the big native is shown.</summary>
    public static bool BigNativeShowing;

    private static void ResetSwitches()
    {
        CanShowBanner = true;
        CanShowBigNative = true;
        CanShowInter = true;
        NeedShowBigNative = false;
        BigNativeShowing = false;
    }
}
