// TEMPORARY STAND-INS for types that other branches are building (the level progress and the advertisement
// pacing). They carry only what the level-up offers call, and are deleted when those
// branches are merged.
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

public class GameProgress : Unit
{
    public Action<int>? OnLevelUp;
}

public class TulloManager : Component
{
    private static TulloManager? _instance;
    public static readonly List<string> Calls = new();
    public static TulloManager Instance
    {
        get
        {
            if (_instance.IsAlive() && _instance!.World == World.Current) return _instance;
            var e = World.Current.CreateEntity("TulloManager");
            e.SurvivesSceneLoad = true;
            return _instance = e.AddComponent<TulloManager>();
        }
    }
    public void ShowBigNative() => Calls.Add("ShowBigNative");
    public void HideBigNative() => Calls.Add("HideBigNative");
    public void TurnPollBanner(bool show) => Calls.Add("TurnPollBanner " + show);
    public void ShowInter() => Calls.Add("ShowInter");
}

namespace Kestrow.Utilities
{
    public static partial class CommonGameplayFacade
    {
        private static readonly ServiceSlot<GameProgress> PendingProgressSlot = new();
        public static GameProgress? _gameProgress { get => PendingProgressSlot.Get(static () => World.Current.FindFirst<GameProgress>()); set => PendingProgressSlot.Set(value); }
    }
}

namespace Kestrow.UI
{
    public abstract class KButtonListener : SmartScript
    {
        public abstract void OnClick();
    }

    /// <summary>The channel SDK's rewarded-video slot and show call.</summary>
    public static class PendingRewardedVideo
    {
        public static Action<string>? OnRewardVideo;
        public static int Shown;
        public static void Show(Action<string> handler) { OnRewardVideo = handler; Shown++; }
    }
}
