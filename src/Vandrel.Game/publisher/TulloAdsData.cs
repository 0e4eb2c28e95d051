/// <summary>The advertisement switches and reward records of the pacing service; public for game code, which may change them.</summary>
public static partial class TulloAdsData
{
    /// <summary>The switches of one world.</summary>
    private sealed class Switches
    {
        public bool CanShowBanner = true, CanShowBigNative = true, CanShowInter = true, NeedShowBigNative, BigNativeShowing;
    }

    private static Switches S => Kestrow.Core.WorldState.Of<Switches>();

    /// <summary>False: showing a banner first hides the big native.</summary>
    public static bool CanShowBanner { get => S.CanShowBanner; set => S.CanShowBanner = value; }
    /// <summary>False: showing the big native first hides the banner.</summary>
    public static bool CanShowBigNative { get => S.CanShowBigNative; set => S.CanShowBigNative = value; }
    /// <summary>Not read.</summary>
    public static bool CanShowInter { get => S.CanShowInter; set => S.CanShowInter = value; }
    /// <summary>Not read.</summary>
    public static bool NeedShowBigNative { get => S.NeedShowBigNative; set => S.NeedShowBigNative = value; }
    /// <summary>Set while the big native is shown.</summary>
    public static bool BigNativeShowing { get => S.BigNativeShowing; set => S.BigNativeShowing = value; }
}
