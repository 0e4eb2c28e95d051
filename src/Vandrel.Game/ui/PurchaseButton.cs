using System.Globalization;
using Kestrow.Databases;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>A button usable only while the player has at least its cost; its price label and associated labels dim with it.</summary>
public class PurchaseButton : KButton
{
    public Text? priceLabel;
    /// <summary>Texts dimmed together with the button.</summary>
    public Text?[] otherActivityAssociatedLabels = Array.Empty<Text?>();
    public float _cost;
    private GameProgressionDatabase? _db;
    private Action<float>? _onMoney;

    /// <summary>Setting it shows the cost rounded (halves to even) with "$" on the price label.</summary>
    public float Cost
    {
        get => _cost;
        set
        {
            if (priceLabel != null) priceLabel.Value = KMath.Round(value).ToString(CultureInfo.InvariantCulture) + "$";
            _cost = value;
        }
    }

    protected override void OnEnabled()
    {
        _db = CommonGameplayFacade._db;
        if (_db == null) return;
        _db.Money.Changed += _onMoney ??= UpdateWith;
        UpdateWith(_db.Money.Value);
    }

    protected override void OnDisabled()
    {
        if (_db != null && _onMoney != null) _db.Money.Changed -= _onMoney;
    }

    private void UpdateWith(float money)
    {
        IsInteractive = money >= _cost;
        float alpha = IsInteractive ? 1f : _disabledAlpha;
        for (int i = 0; i < otherActivityAssociatedLabels.Length; i++)
        {
            var label = otherActivityAssociatedLabels[i];
            if (label.IsAlive()) label!.Alpha = alpha;
        }
    }
}
