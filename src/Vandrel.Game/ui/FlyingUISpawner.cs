using System.Numerics;
using Kestrow.Gameplay;
using Kestrow.Utilities;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// Throws reward icons (coins) across the interface into the money counter: plain flights from a world or
/// screen point, each icon crediting money on arrival and the batch crediting its count after a delay, and
/// bunches that burst from one screen point in a fan and then land on the counter together.
/// </summary>
/// <remarks>
/// Screen points are in pixels from the top left, as the window reports them. The icons are interface
/// elements of a pooled template: they are placed by screen point and moved in their anchored positions
/// (canvas units, y up), so a relative burst or rain drift goes up for a positive y. The spawner keeps no
/// state between calls; flights and bunches may overlap.
/// </remarks>
public class FlyingUISpawner : SmartScript
{
    public Pool? _flyingUIPool;
    public FlyingUISpawnSettings? _defaultSpawnSettings;
    private Camera? _camera;
    private FlyingUIIcon? _coinIcon;
    private PunchAnimation? _coinIconPunch;

    private static readonly FlyingUISpawnSettings NoSettings = new();
    /// <summary>Authored curves converted once per world.</summary>
    private sealed class ConvertedEases
    {
        public readonly Dictionary<KCurve, AnimationCurve> Map = new(ReferenceEqualityComparer.Instance);
    }

    public FlyingUIIcon? CoinIcon => _coinIcon;

    protected override void OnCreate()
    {
        _camera = CommonGameplayFacade.MainCameraOrScreenCamera;
        _coinIcon = Find<FlyingUIIcon>();
        _coinIconPunch = _coinIcon != null ? _coinIcon.Get<PunchAnimation>() : null;
    }

    // ------------------------------------------------------------------ plain flights

    /// <summary>
    /// A plain flight of <paramref name="count"/> icons from <paramref name="from"/> (a screen point when
    /// <paramref name="isPositionUI"/>, else a world point); the money value grows by the count after
    /// <c>updateMoneyDbDelay</c> seconds of real time, also for a count of 0.
    /// </summary>
    public void Spawn(Vector3 from, int count, bool isPositionUI, FlyingUISpawnSettings? settings)
    {
        for (int i = 0; i < count; i++) Spawn(from, isPositionUI, settings);
        GameplaySugar.AfterCall(CoreSettings.Active.flyingUISettings.updateMoneyDbDelay, () => AddMoney(count));
    }

    /// <summary>One icon of a plain flight.</summary>
    public void Spawn(Vector3 from, bool isPositionUI, FlyingUISpawnSettings? settings)
    {
        settings ??= _defaultSpawnSettings ?? NoSettings;
        var fly = CoreSettings.Active.flyingUISettings;
        var pool = RequirePool();
        var icon = pool.Spawn(Vector3.Zero);
        var member = RequireMember(icon);
        member.Take();

        var screen = from;
        if (!isPositionUI)
        {
            if (_camera == null) throw new InvalidOperationException($"Flying icons from a world point need a camera in the scene ('{Entity.Name}' found none).");
            screen = _camera.WorldToScreenPoint(from);
        }
        float a = KMath.RandomFloat(settings.amplitude);
        int s1 = KMath.RandomSign();
        float b = KMath.RandomFloat(settings.amplitude);
        int s2 = KMath.RandomSign();
        var at = new Vector2(screen.X + settings.swift.X + a * s1, screen.Y + settings.swift.Y + b * s2);
        PlaceAtScreenPoint(icon, at, screen.Z + settings.swift.Z);

        var t = icon.Transform;
        t.LocalScale = new Vector3(fly.startScale);
        var scale = ApplyEase(World.Tweens.Scale(t, fly.endScale, fly.animationsDuration), fly.animationEase);
        Tween move;
        if (settings.isRainAnimation)
            move = World.Tweens.LocalMove(t, new Vector3(0f, KMath.RandomFloat(fly.rainAmplitude), 0f), fly.animationsDuration).SetRelative();
        else
            move = World.Tweens.LocalMove(t, CounterPointFor(icon), fly.animationsDuration);
        ApplyEase(move, fly.animationEase);
        member.OnStartMove(scale, move, fly.animationsDuration, _coinIcon, settings);
    }

    // ------------------------------------------------------------------ bunches

    /// <summary>
    /// A bunch of icons (a count drawn from <c>CoreSettings.defaultBunchData</c>) bursting from
    /// <paramref name="screenPoint"/> and landing on the counter. <paramref name="onComplete"/> runs once,
    /// after the longest possible burst plus the longest possible landing flight of game time, even if the
    /// scene changed meanwhile (the caller may owe the player money). Fire and forget: failures are logged.
    /// </summary>
    /// <remarks>The flights are tasks that nobody awaits (not async void), so no synchronisation context waits for them.</remarks>
    public void SpawnBunch(Vector2 screenPoint, Action? onComplete) => _ = RunBunch(screenPoint, onComplete);

    private async Task RunBunch(Vector2 screenPoint, Action? onComplete)
    {
        var world = World;
        try
        {
            var data = CoreSettings.Active.defaultBunchData
                ?? throw new InvalidOperationException("CoreSettings has no defaultBunchData, so a bunch of reward icons cannot fly.");
            int n = KMath.RandomInt(data.count);
            KHaptic.Haptic(data.hapticDuration, data.hapticAmplitude);
            // Whole degrees per icon, used as radians: the icons scatter around the point.
            float angleSwift = n > 0 ? 180 / n : 0f;
            for (int i = 0; i < n; i++) _ = MakeAnimatedBunchFly(screenPoint, angleSwift, i, data);
            float longest = MathF.Max(data.sizeUpDuration.X, data.sizeUpDuration.Y) + MathF.Max(data.afterMoveDuration.X, data.afterMoveDuration.Y);
            await GameplaySugar.Seconds(longest);
            onComplete?.Invoke();
        }
        catch (Exception ex)
        {
            world.Log.Error($"A bunch of reward icons from '{Name}' failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private async Task MakeAnimatedBunchFly(Vector2 screenPoint, float angleSwift, int i, BunchFlyingUIData data)
    {
        var world = World;
        try
        {
            var pool = RequirePool();
            var icon = pool.Spawn(Vector3.Zero);
            var member = RequireMember(icon);
            member.SettleInterruptedFlight();
            int use = member.Take();
            PlaceAtScreenPoint(icon, screenPoint, icon.Transform.LocalPosition.Z);
            var t = icon.Transform;

            float theta = angleSwift * i;
            float d = KMath.RandomFloat(data.sizeUpAmplitude);
            float t1 = KMath.RandomFloat(data.sizeUpDuration);
            float s1 = KMath.RandomFloat(data.sizeUpScale);
            world.Tweens.Scale(t, s1, t1).SineEase();
            world.Tweens.LocalMove(t, new Vector3(MathF.Cos(theta) * d, MathF.Sin(theta) * d, 0f), t1).SetRelative().SineEase();
            await GameplaySugar.Seconds(t1);
            if (!IsStillOurs(member, use)) return;

            float t2 = KMath.RandomFloat(data.afterMoveDuration);
            float s2 = KMath.RandomFloat(data.afterMoveScale);
            world.Tweens.Scale(t, s2, t2).SineEase();
            world.Tweens.LocalMove(t, CounterPointFor(icon), t2).SineEase();
            await GameplaySugar.Seconds(t2);
            if (!IsStillOurs(member, use)) return;

            if (_coinIconPunch.IsAlive()) _coinIconPunch!.Restart();
            pool.HideEffect(member);
            KHaptic.Haptic(data.hapticDuration, data.hapticAmplitude);
        }
        catch (Exception ex)
        {
            world.Log.Error($"A reward icon of a bunch from '{Name}' failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>The icon may have been taken back (and handed to another flight) while this one waited.</summary>
    private bool IsStillOurs(FlyingUIPoolMember member, int use) =>
        !IsDestroyed && member.IsAlive() && !member.Entity.IsDestroyed && member.Uses == use && member.Entity.ActiveSelf;

    // ------------------------------------------------------------------ placement

    /// <summary>The local position that puts the icon on the counter icon (its own z kept); where it is when there is no counter.</summary>
    private Vector3 CounterPointFor(Entity icon)
    {
        var t = icon.Transform;
        if (!_coinIcon.IsAlive()) return t.LocalPosition;
        var rect = icon.GetComponent<UiRect>();
        var counter = _coinIcon!.GetComponent<UiRect>();
        if (rect == null || counter == null)
        {
            // Icons outside the interface fly in world space.
            var p = _coinIcon.Transform.Position;
            var local = t.Parent != null ? t.Parent.InverseTransformPoint(p) : p;
            return new Vector3(local.X, local.Y, t.LocalPosition.Z);
        }
        var anchored = rect.AnchoredPositionForScreenPoint(counter.ScreenPosition);
        return new Vector3(anchored, t.LocalPosition.Z);
    }

    private static void PlaceAtScreenPoint(Entity icon, Vector2 screen, float z)
    {
        var t = icon.Transform;
        var rect = icon.GetComponent<UiRect>();
        if (rect != null) rect.ScreenPosition = screen;
        else t.LocalPosition = new Vector3(screen, 0f);
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    private static Tween ApplyEase(Tween tween, KCurve? curve)
    {
        if (curve == null) return tween.SetEase(Ease.Linear);
        var eases = World.Current.GetOrAddService(static _ => new ConvertedEases()).Map;
        if (!eases.TryGetValue(curve, out var converted)) eases[curve] = converted = curve.ToAnimationCurve();
        return tween.SetEase(converted);
    }

    private static void AddMoney(int count)
    {
        var db = CommonGameplayFacade._db;
        if (db != null) db.Money.Value += count;
    }

    private Pool RequirePool() =>
        _flyingUIPool.IsAlive() ? _flyingUIPool! : throw new InvalidOperationException($"Flying UI spawner on '{Entity.Name}' has no icon pool.");

    private static FlyingUIPoolMember RequireMember(Entity icon) =>
        icon.GetComponent<FlyingUIPoolMember>()
        ?? throw new InvalidOperationException($"Pooled icon '{icon.Name}' has no FlyingUIPoolMember.");
}
