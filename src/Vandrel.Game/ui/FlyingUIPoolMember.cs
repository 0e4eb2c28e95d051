using System.Collections;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// A pooled reward icon. A plain flight hands it its tweens; when the flight's time is up it punches the
/// counter and credits its money. An icon taken back by the pool before its flight ended (its routine
/// stops with its entity) is caught at its next use, and its money is credited then.
/// </summary>
public class FlyingUIPoolMember : PoolMember
{
    public const string ReusedWhileMovingMessage = "You should increase number of ui coins in pool";

    private bool _isMoving;
    private Routine? _cycle;
    private Tween _scale, _move;
    private FlyingUISpawnSettings? _flightSettings;
    private readonly WaitSeconds _wait = new(0f);

    public bool IsMoving => _isMoving;

    /// <summary>Counts the flights that took this icon, so a flight can tell whether the icon is still its own.</summary>
    internal int Uses { get; private set; }

    internal int Take() => ++Uses;

    /// <summary>Starts the timed part of a plain flight whose tweens have been started.</summary>
    public void OnStartMove(Tween scale, Tween move, float duration, FlyingUIIcon? coinIcon, FlyingUISpawnSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_isMoving) Settle(settings);
        _cycle = StartRoutine(Flight(scale, move, duration, coinIcon, settings));
    }

    /// <summary>
    /// Before a bunch flight takes the icon: a plain flight that was cut short still owes its money (with its
    /// own settings, as there are no new ones).
    /// </summary>
    internal void SettleInterruptedFlight()
    {
        if (_isMoving && _flightSettings != null) Settle(_flightSettings);
        _isMoving = false;
    }

    private void Settle(FlyingUISpawnSettings settings)
    {
        World.Log.Warning(ReusedWhileMovingMessage);
        StopRoutine(_cycle);
        _scale.Kill(false);
        _move.Kill(false);
        _isMoving = false;
        CreditMoney(settings);
    }

    private IEnumerator Flight(Tween scale, Tween move, float duration, FlyingUIIcon? coinIcon, FlyingUISpawnSettings settings)
    {
        _scale = scale;
        _move = move;
        _flightSettings = settings;
        _isMoving = true;
        _wait.Seconds = duration;
        yield return _wait;
        _isMoving = false;
        if (coinIcon.IsAlive()) coinIcon!.Punch();
        CreditMoney(settings);
    }

    private static void CreditMoney(FlyingUISpawnSettings settings)
    {
        if (!settings.needMoneyChange) return;
        var db = CommonGameplayFacade._db;
        if (db != null) db.Money.Value += settings.moneyAddPerEach;
    }
}
