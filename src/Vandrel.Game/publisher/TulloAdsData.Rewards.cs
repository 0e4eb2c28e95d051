using Vandrel.Engine;

/// <summary>The reward records of the pacing service and the event a granted rewarded video raises.</summary>
public static partial class TulloAdsData
{
    /// <summary>A placement whose reward needs several rewarded views.</summary>
    public sealed record TulloReward(string RewardCode, int OnRewardNumber);

    /// <summary>The reward records of one world.</summary>
    private sealed class Rewards
    {
        public List<TulloReward> RewardAdsCode = new();
        public TulloRewardEvent RewardEvent = new();
        public bool BannerShowing;
    }

    private static Rewards R => Kestrow.Core.WorldState.Of<Rewards>();

    /// <summary>Placements whose reward needs several views; empty unless game code fills it.</summary>
    public static List<TulloReward> RewardAdsCode { get => R.RewardAdsCode; set => R.RewardAdsCode = value ?? new List<TulloReward>(); }

    /// <summary>Raised when a rewarded video grants its reward; its listeners are removed after each grant or failure.</summary>
    public static TulloRewardEvent RewardEvent => R.RewardEvent;

    /// <summary>
    /// Set while the banner is up (shown and neither hidden nor closed since); banner polling shows a banner only
    /// when none is up, so a poll does not repeat a banner that is already on screen.
    /// </summary>
    public static bool BannerShowing { get => R.BannerShowing; set => R.BannerShowing = value; }
}

/// <summary>An event without arguments with a remove-all operation; a listener that throws is logged and the others still run.</summary>
public sealed class TulloRewardEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try { listener(); }
            catch (Exception ex)
            {
                if (World.HasCurrent) World.Current.Log.Error($"A RewardEvent listener ({listener.Method.DeclaringType?.Name}.{listener.Method.Name}) failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
