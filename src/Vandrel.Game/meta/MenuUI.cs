using System.Globalization;
using Kestrow;
using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The main menu before every level: the two permanent upgrades (fire rate and fire power) with their level
/// and the price of the next level, bought with money or, when the money does not reach, for a rewarded
/// video; and the continue button that starts the level. The bought levels become the saved fractions that
/// the weapons read.
/// </summary>
/// <remarks>
/// Element 0 of <see cref="commonObj"/> and <see cref="adsObj"/> belongs to the fire-rate button, element 1
/// to the fire-power button: the common entity is the "pay with money" look, the ads entity the "get it for
/// a video" look.
/// </remarks>
public class MenuUI : Unit
{
    public const string LevelFormat = "等级 {0}";
    public const string PriceFormat = "{0} <sprite=0>";
    public const string MaxText = "MAX";
    /// <summary>The rewarded video's result code for a video watched to the end.</summary>
    public const string RewardEarned = "1";

    public MenuUIButton? fireRateIncreaseButton;
    public MenuUIButton? firePowerIncreaseButton;
    public Button? continueButton;
    public Entity?[] commonObj = new Entity?[2];
    public Entity?[] adsObj = new Entity?[2];

    /// <summary>Raised when the continue button starts the level (the menu's camera framing hooks in here).</summary>
    public Action? OnLevelStart;

    private GameProgressionDatabase? _db;
    private GameplaySettings? _settings;
    private Action<float>? _moneyChanged;

    protected override void OnStart()
    {
        // The level can always be started, whatever else is missing.
        continueButton?.OnClick.AddListener(Continue);
        _db = CommonGameplayFacade._db;
        _settings = CommonGameplayFacade._gameData;
        if (_db == null || _settings == null)
        {
            World.Log.Error("MenuUI: the progression database or the GameplaySettings are missing, so no upgrade can be bought.");
            return;
        }
        fireRateIncreaseButton?.Button?.OnClick.AddListener(IncreaseFireRate);
        firePowerIncreaseButton?.Button?.OnClick.AddListener(IncreasePowerUp);
        // Coins still flying in from the last level land after the menu opened: keep the looks true.
        _db.Money.Changed += _moneyChanged ??= _ => CheckForDeactivatingButtons();
        UpdateStats();
    }

    protected override void OnDestroyed()
    {
        if (_db != null && _moneyChanged != null) _db.Money.Changed -= _moneyChanged;
    }

    private void Continue()
    {
        var machine = CommonGameplayFacade._stateMachine;
        if (machine == null)
        {
            World.Log.Error("MenuUI: the scene has no game state machine, so the level cannot start.");
            return;
        }
        machine.Push(new RunningState());
        OnLevelStart?.Invoke();
    }

    private void UpdateStats()
    {
        var db = _db!;
        var s = _settings!;
        float power = db.PowerIncreaseLevel.Value, rate = db.FireRateDecreaseLevel.Value;
        db.PowerIncreasePercent.Value = PercentFor(s, power) / 100f;
        db.FireRateDecreasePercent.Value = PercentFor(s, rate) / 100f;

        SetText(firePowerIncreaseButton?.LevelText, string.Format(CultureInfo.InvariantCulture, LevelFormat, power));
        SetText(fireRateIncreaseButton?.LevelText, string.Format(CultureInfo.InvariantCulture, LevelFormat, rate));
        SetText(firePowerIncreaseButton?.PriceText, string.Format(CultureInfo.InvariantCulture, PriceFormat, s.PowerNextUpgradePrice));
        SetText(fireRateIncreaseButton?.PriceText, string.Format(CultureInfo.InvariantCulture, PriceFormat, s.FireNextUpgradePrice));
        CheckForDeactivatingButtons();
    }

    /// <summary>The table's bonus for a level; a level beyond the table takes its last entry (and says so).</summary>
    private float PercentFor(GameplaySettings s, float level)
    {
        var table = s.upgradesPercentByLevel;
        if (table == null || table.Length == 0)
        {
            World.Log.Error("MenuUI: GameplaySettings.upgradesPercentByLevel is empty, so bought upgrades give no bonus.");
            return 0f;
        }
        int index = (int)level;
        if (index < 0) index = 0;
        if (index >= table.Length)
        {
            World.Log.Error($"MenuUI: GameplaySettings.upgradesPercentByLevel has {table.Length} entries, none for level {index}; the last one is used.");
            index = table.Length - 1;
        }
        return table[index];
    }

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    private void CheckForDeactivatingButtons()
    {
        var db = _db;
        var s = _settings;
        if (db == null || s == null) return;
        float money = db.Money.Value;
        SetLook(0, money >= s.FireNextUpgradePrice);
        SetLook(1, money >= s.PowerNextUpgradePrice);
        if (db.FireRateDecreaseLevel.Value >= s.maxLevelUpgrade) SetMax(fireRateIncreaseButton);
        if (db.PowerIncreaseLevel.Value >= s.maxLevelUpgrade) SetMax(firePowerIncreaseButton);
    }

    private void SetLook(int index, bool affordable)
    {
        if (commonObj.Length > index) commonObj[index]?.SetActive(affordable);
        if (adsObj.Length > index) adsObj[index]?.SetActive(!affordable);
    }

    private static void SetMax(MenuUIButton? button)
    {
        if (button == null) return;
        if (button.Button != null) button.Button.Interactable = false;
        SetText(button.PriceText, MaxText);
    }

    private void IncreasePowerUp() => Increase(_db?.PowerIncreaseLevel, static s => s.PowerNextUpgradePrice, static s => s.PowerUpgradePrice);

    private void IncreaseFireRate() => Increase(_db?.FireRateDecreaseLevel, static s => s.FireNextUpgradePrice, static s => s.FireUpgradePrice);

    /// <summary>
    /// Buys the next level for the price shown, or offers it for a rewarded video. The video's result is
    /// taken once: a later result arriving through the same slot (another placement's video) grants nothing.
    /// </summary>
    private void Increase(DataContainer<float>? level, Func<GameplaySettings, float> nextPrice, Func<GameplaySettings, float> price)
    {
        var db = _db;
        var s = _settings;
        if (db == null || s == null || level == null) return;
        if (level.Value >= s.maxLevelUpgrade) return;
        if (db.Money.Value >= nextPrice(s))
        {
            level.Value += 1f;
            db.Money.Value -= price(s);
            World.Stats.Add("upgradesBought");
            UpdateStats();
            return;
        }

        bool answered = false;
        SDKInterface.Instance.OnRewardVideo = code =>
        {
            if (answered) return;
            answered = true;
            if (code != RewardEarned || IsDestroyed || level.Value >= s.maxLevelUpgrade) return;
            level.Value += 1f;
            World.Stats.Add("upgradesForVideo");
            UpdateStats();
        };
        SDKManager.ShowReward();
    }
}
