using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>A row of small icons on the HUD, one per level-up offer picked in this level, in the order picked.</summary>
public class PickedBonusIcons : Component
{
    public float iconSize = 64f;
    public float gap = 10f;
    /// <summary>Icons beyond this many are not added (a level has four level-ups; the row has room for more).</summary>
    public int maxIcons = 12;

    private UpgradesHandle? _handle;
    private Action<Upgrades>? _onPicked;
    private int _count;

    public int Count => _count;

    protected override void OnStart()
    {
        _handle = CommonGameplayFacade._upgradesHandle;
        if (_handle != null) _handle.OnUpgradePicked += _onPicked ??= Add;
    }

    protected override void OnDestroyed()
    {
        if (_handle != null && _onPicked != null) _handle.OnUpgradePicked -= _onPicked;
        _handle = null;
    }

    public void Add(Upgrades upgrade)
    {
        if (_count >= maxIcons) return;
        var icon = Ui.CreateImage("Bonus " + (_count + 1), Transform, new Vector2(iconSize), upgrade.icon ?? BuiltInSprites.Star,
            anchoredPosition: new Vector2(_count * (iconSize + gap) + iconSize / 2f, 0f), anchor: new Vector2(0f, 0.5f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        _count++;
    }
}
