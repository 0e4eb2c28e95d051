using Kestrow.Common;
using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Databases;

/// <summary>
/// The player's persistent progress: money (preference store, whole numbers), passed levels, the
/// permanent upgrade levels and fractions, the member-unlock progress and the unlocked members (save store).
/// Every saved value is read from the store on each access and stored on each write.
/// </summary>
public class GameProgressionDatabase : GameStateMachineUser
{
    public const string UnlockedMembersKey = "UnlockedMembers";
    public const string MoneyKey = "Money";

    public DataContainer<int> Reloads = new("ReloadsCount", 0);
    public DataContainer<int> CompletedLevelsPerSession = new("CompletedLevelsPerSession", 0);
    public DataContainer<float> PowerIncreasePercent = new("PowerIncreasePercent", 0f);
    public DataContainer<float> FireRateDecreasePercent = new("FireRateDecreasePercent", 0f);
    public DataContainer<float> PowerIncreaseLevel = new("PowerIncreaseLevel", 0f);
    public DataContainer<float> FireRateDecreaseLevel = new("FireRateDecreaseLevel", 0f);
    public DataContainer<string> UnlockableItem = new("UnlockableItem", "");
    public DataContainer<float> UnlockableItemProgress = new("UnlockableItemProgress", 0f);
    public DataContainer<string> LastUnlockedMember = new("LastUnlockedMember", "");
    private List<string> _UnlockedMembers = new();
    public DataContainer<int> PassedLevels = new("PassedLevels", 0);
    /// <summary>The player's money; its first value is read from the preference store.</summary>
    public TrackableValue<float> Money = new(0f, static () => World.Current.Preferences.GetInt(MoneyKey, 0));
    public DataContainer<int> LastSceneNumber = new("LastSceneNumber", 1);

    private Action<float>? _saveMoney;

    /// <summary>Game time when the database was enabled in this scene.</summary>
    public float TimeOfSceneLoad { get; private set; }
    public float TimeElapsedFromSceneLoad => World.Time.Time - TimeOfSceneLoad;

    /// <summary>
    /// The unlocked member names, loaded afresh on every access (created and saved empty on a fresh store).
    /// Add to the list you received, then call <see cref="SaveMembers"/> before reading the property again.
    /// </summary>
    public List<string> UnlockedMembers
    {
        get
        {
            var store = World.Current.SaveStore;
            if (store.HasKey(UnlockedMembersKey))
            {
                _UnlockedMembers = new List<string>(store.GetStringList(UnlockedMembersKey));
            }
            else
            {
                _UnlockedMembers = new List<string>();
                store.SetStringList(UnlockedMembersKey, _UnlockedMembers);
            }
            return _UnlockedMembers;
        }
    }

    public void SaveMembers() => World.Current.SaveStore.SetStringList(UnlockedMembersKey, _UnlockedMembers);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Money.Changed += _saveMoney ??= SaveMoney;
        TimeOfSceneLoad = World.Time.Time;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_saveMoney != null) Money.Changed -= _saveMoney;
    }

    protected override void OnStart()
    {
        var level = World.FindFirst<ILevelMarker>();
        if (level != null) LastSceneNumber.Value = level.SceneNumber;
    }

    protected override void OnApplicationQuit() => SaveMoney(0f);

    /// <summary>Stores the current money, rounded to a whole number (halves to even), in the preference store.</summary>
    private void SaveMoney(float value)
    {
        _ = value;
        double rounded = Math.Round((double)Money.Value, MidpointRounding.ToEven);
        int money = rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
        World.Preferences.SetInt(MoneyKey, money);
    }

    public override void OnGameWin()
    {
        CompletedLevelsPerSession.Value += 1;
        PassedLevels.Value += 1;
    }

    /// <summary>Once per launch, after the first scene has loaded: the levels-won-this-launch counter starts again.</summary>
    public static void ResetPerLaunchCounter()
    {
        var db = CommonGameplayFacade._db;
        if (db != null) db.CompletedLevelsPerSession.Value = 0;
    }

    /// <summary>Resets the stored progress (not the upgrade fractions, which the menu recomputes from the levels).</summary>
    public static void Clear()
    {
        var world = World.Current;
        var save = world.SaveStore;
        save.SetInt("ReloadsCount", 0);
        save.SetInt("CompletedLevelsPerSession", 0);
        save.SetInt("PassedLevels", 0);
        save.SetInt("LastSceneNumber", 1);
        save.SetFloat("PowerIncreaseLevel", 0f);
        save.SetFloat("FireRateDecreaseLevel", 0f);
        save.SetFloat("UnlockableItemProgress", 0f);
        save.SetString("UnlockableItem", "");
        save.SetString("LastUnlockedMember", "");
        save.SetStringList(UnlockedMembersKey, Array.Empty<string>());
        world.Preferences.SetInt(MoneyKey, 0);
    }
}
