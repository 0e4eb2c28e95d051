/// <summary>The events of the client event bus: the mock advertisements and the return to the game.</summary>
public enum ClientEventType
{
    ReturnGame = 0,
    ShowBanner = 1,
    HideBanner = 2,
    ShowInter = 3,
    ShowVideo = 4,
    ShowBigNative = 5,
    /// <summary>The big native was taken down by the game (a native SDK removes its own panel).</summary>
    HideBigNative = 6,
}
