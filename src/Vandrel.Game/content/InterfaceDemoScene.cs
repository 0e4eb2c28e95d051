/*
 * Builds the sample scene in code and holds the scripts that run it. BuildInterfaceDemo creates
 * the camera and canvas, then the panels, buttons and coin pool, and last the director, which
 * receives the buttons, the dot count and the heart made by the earlier steps. The two button
 * listeners change the player's money, which they reach through CommonGameplayFacade. The director
 * sends pointer events to the buttons at fixed moments of a loop instead of calling the listeners.
 * It notes the money at its start and writes it back when it is destroyed or the application
 * quits.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Common;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// The interface sample scene: a money counter that counts up and punches, coins that fly into it in a
/// bunch and in a plain flight, buttons that shrink when pressed and dim while they cannot be used, a row
/// of dots, and authored animations that move, fade, scale, jump, punch and spin. A director presses the
/// buttons on a loop so the scene shows itself; the pointer works too.
/// </summary>
public static partial class ContentRegistry
{
    private static readonly Color Ink = new(0.95f, 0.96f, 1f);
    private static readonly Color Gold = new(1f, 0.84f, 0.3f);
    private static readonly Color Panel = new(0.1f, 0.12f, 0.22f, 0.9f);

    /// <summary>
    /// RegisterInterface adds this as the builder of InterfaceDemoScene. Later children of the
    /// canvas lie above earlier ones, so the order of the calls is also the drawing order.
    /// </summary>
    private static void BuildInterfaceDemo(World world)
    {
        var camera = world.CreateEntity("Main Camera", new Vector3(0, 6, -10)).AddComponent<Camera>();
        camera.Background = new Color(0.2f, 0.32f, 0.5f);
        camera.Transform.LookAt(Vector3.Zero);

        var canvas = Ui.CreateCanvas(world, "Canvas");
        canvas.MatchWidthOrHeight = 0.5f;
        var top = canvas.Transform;

        // Top bar: the level on the left, the money counter on the right.
        var bar = Ui.CreateImage("Top Bar", top, new Vector2(0, 180), BuiltInSprites.White, new Color(0.05f, 0.06f, 0.12f, 0.75f), anchor: new Vector2(0.5f, 1f));
        // Anchors at both top corners stretch the bar over the canvas width, so the 0 in its size
        // means no extra width and 180 is its height. The pivot on the top edge makes it hang down
        // from there.
        bar.Rect!.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Entity.AddComponent<SafeZoneOffsetY>();

        var level = Ui.CreateText("Level", bar.Transform, "", 60, new Vector2(420, 100), new Vector2(40, -90), new Vector2(0, 1), Ink);
        // With the pivot on the left edge, x = 40 is where the text begins, and y = -90 is the
        // middle of the 180-high bar.
        level.Rect!.Pivot = new Vector2(0, 0.5f);
        level.Alignment = TextAlignment.MiddleLeft;
        var levelLabel = level.Entity.AddComponent<LevelLabel>();
        levelLabel._label = level;
        levelLabel._preText = "Level ";

        var coin = Ui.CreateImage("Money Icon", bar.Transform, new Vector2(100, 100), CoinSprite, anchoredPosition: new Vector2(-90, -90), anchor: Vector2.One);
        coin.PreserveAspect = true;
        coin.Entity.AddComponent<FlyingUIIcon>();
        var coinPunch = coin.Entity.AddComponent<PunchAnimation>();
        coinPunch._isPunchUI = true;
        // The punch must not start with the scene; it waits for a script to play it.
        coinPunch._playMode = AnimationPlayMode.PlayByScript;

        var money = Ui.CreateText("Money", bar.Transform, "0", 72, new Vector2(420, 100), new Vector2(-160, -90), Vector2.One, Gold);
        // The pivot on the right edge makes the number grow leftwards. The coin is 100 wide around
        // x = -90 and so reaches to -140; the text ends at -160, which leaves a gap of 20.
        money.Rect!.Pivot = new Vector2(1, 0.5f);
        money.Alignment = TextAlignment.MiddleRight;
        money.Bold = true;
        var moneyLabel = money.Entity.AddComponent<MoneyLabel>();
        moneyLabel._label = money;
        // The label punches the coin, not its own text, so it needs the coin's transform together
        // with PunchMode.Icon.
        moneyLabel._icon = coin.Transform;
        moneyLabel._punchMode = PunchMode.Icon;
        moneyLabel._numericAnimationDuration = 0.6f;
        moneyLabel._useDollarPostfix = false;

        // The title pops in: a from-fade and a from-scale on the same panel; spinning coins beside it.
        var title = Ui.CreateImage("Title", top, new Vector2(900, 200), BuiltInSprites.Rounded, Panel, new Vector2(0, 600));
        title.Type = ImageType.Sliced;
        Ui.CreateText("Caption", title.Transform, "Interface <color=#FFD24A>demo</color> <sprite=0>", 70, new Vector2(760, 160), color: Ink);
        var fadeIn = title.Entity.AddComponent<FadeAnimation>();
        // In from mode the value in "to" is where the animation begins: the title starts at alpha
        // 0 and ends at the alpha it was built with.
        fadeIn._isFrom = true;
        fadeIn.to = 0f;
        fadeIn.duration = 0.8f;
        var popIn = title.Entity.AddComponent<ScaleAnimation>();
        popIn._isFrom = true;
        popIn.to = 0.6f;
        popIn.duration = 0.6f;
        // OutBack runs a little past the final size before it settles, which gives the pop. It
        // starts from scale 0.6 and ends 0.2 s before the fade does.
        popIn._ease = Ease.OutBack;
        // Runs twice, with side -1 and then 1: the stars sit at x = -400 and 400 and turn by -360
        // and 360 degrees, in opposite directions.
        for (int side = -1; side <= 1; side += 2)
        {
            var spinner = Ui.CreateImage("Spinner", title.Transform, new Vector2(80, 80), BuiltInSprites.Star, anchoredPosition: new Vector2(side * 400, 0));
            var spin = spinner.Entity.AddComponent<RotateAnimation>();
            // The 360 degrees are an amount to turn by, not an angle to reach; as an end angle
            // they would equal the starting one. Linear easing keeps the speed even, so no slowing
            // shows where one turn meets the next.
            spin.isEndPointMode = false;
            spin.to = 360f * side;
            spin.duration = 2f;
            spin._isLocal = true;
            spin._isRelative = true;
            spin.isIncremental = true;
            spin._ease = Ease.Linear;
        }

        var heart = BuildShowcase(top);
        var dotCount = BuildDots(top);

        // Buttons: collecting pays with a bunch of coins; the upgrade is usable only with enough money.
        var collect = Ui.CreateImage("Collect", top, new Vector2(520, 150), BuiltInSprites.Rounded, new Color(0.25f, 0.72f, 0.32f), new Vector2(0, -330));
        collect.Type = ImageType.Sliced;
        Ui.CreateText("Label", collect.Transform, "Collect", 64, new Vector2(480, 130), color: Ink).Bold = true;
        var collectButton = collect.Entity.AddComponent<KButton>();
        collect.Entity.AddComponent<SizeUIAnim>();
        var hover = collect.Entity.AddComponent<ColorUIAnim>();
        hover.eventType = UIEvent.Hover;
        hover.to = new Color(0.18f, 0.55f, 0.24f);
        // The hover colour is applied to the button's own image, not to its label.
        hover.targetGraphics.Add(collect);
        collect.Entity.AddComponent<CollectRewardButton>().reward = 150f;

        var upgrade = Ui.CreateImage("Upgrade", top, new Vector2(520, 150), BuiltInSprites.Rounded, new Color(0.95f, 0.55f, 0.2f), new Vector2(0, -530));
        upgrade.Type = ImageType.Sliced;
        var upgradeButton = upgrade.Entity.AddComponent<PurchaseButton>();
        var upgradeCaption = Ui.CreateText("Caption", upgrade.Transform, "Upgrade", 56, new Vector2(300, 120), new Vector2(-90, 0), color: Ink);
        upgradeCaption.Bold = true;
        upgradeButton.priceLabel = Ui.CreateText("Price", upgrade.Transform, "", 52, new Vector2(200, 120), new Vector2(150, 0), color: Gold);
        // The hint below spells out the same 250 as plain text, so a change of the cost must be
        // made there too.
        upgradeButton.Cost = 250f;
        var outside = Ui.CreateText("Hint", top, "needs 250 <sprite=0>", 40, new Vector2(600, 60), new Vector2(0, -650), color: Ink);
        // The hint is a child of the canvas, not of the button, so it has to be handed to the
        // button explicitly.
        upgradeButton.otherActivityAssociatedLabels = new Text?[] { outside };
        upgrade.Entity.AddComponent<BuyUpgradeButton>();

        var fps = Ui.CreateText("Fps", top, "", 34, new Vector2(200, 50), new Vector2(24, 24), Vector2.Zero, new Color(1, 1, 1, 0.6f));
        // Pivot and anchor are both the lower left corner, so the text box starts 24 units in from
        // the two screen edges.
        fps.Rect!.Pivot = Vector2.Zero;
        fps.Alignment = TextAlignment.BottomLeft;
        var fpsLabel = fps.Entity.AddComponent<FPSLabel>();
        fpsLabel._label = fps;
        fpsLabel._preText = "fps ";

        // The coins fly above everything else: their pool is the canvas's last child.
        var coinsLayer = Ui.CreateStretched("Flying Coins", top);
        var pool = coinsLayer.Entity.AddComponent<Pool>();
        // The pool type names its template by FlyingCoinTemplate, which RegisterInterface adds to
        // the world's templates.
        pool._poolType = FlyingCoinPool;
        var hub = world.CreateEntity("Pool Hub").AddComponent<PoolHub>();
        hub._manualSetupPools.Add(pool);

        var spawner = world.CreateEntity("Flying UI Spawner").AddComponent<FlyingUISpawner>();
        spawner._flyingUIPool = pool;
        // These settings have needMoneyChange off, so the coins themselves pay nothing; the reward
        // comes from the callback in CollectRewardButton.
        spawner._defaultSpawnSettings = CreateDefaultFlyingSpawnSettings();

        var director = world.CreateEntity("Demo Director").AddComponent<InterfaceDemoDirector>();
        director.collect = collectButton;
        director.upgrade = upgradeButton;
        director.dots = dotCount;
        // The director's plain flight of coins starts at the fading heart of the showcase.
        director.source = heart;
    }

    /// <summary>A row of icons, each with one authored animation and its name below; returns the fading heart.</summary>
    private static Transform BuildShowcase(Transform top)
    {
        // The compiler can't tell that the loop reaches case 1, so the variable needs a value
        // first; the loop then replaces it with the heart.
        Transform heart = top;
        var row = Ui.CreateImage("Showcase", top, new Vector2(1000, 330), BuiltInSprites.Rounded, Panel, new Vector2(0, 250));
        row.Type = ImageType.Sliced;
        // The names, the sprites and the switch below share one index. A sixth name also needs a
        // sprite, or the lookup goes out of range, and a case of its own, or it falls into the
        // punch.
        string[] names = { "move", "fade", "scale", "jump", "punch" };
        string[] sprites = { BuiltInSprites.Arrow, BuiltInSprites.Heart, BuiltInSprites.Star, CoinSprite, BuiltInSprites.Heart };
        for (int i = 0; i < names.Length; i++)
        {
            // Five icons, 200 apart and centred on the row: x runs -400, -200, 0, 200, 400.
            float x = -400 + i * 200;
            var icon = Ui.CreateImage(names[i], row.Transform, new Vector2(120, 120), sprites[i], anchoredPosition: new Vector2(x, 30));
            icon.PreserveAspect = true;
            Ui.CreateText("Name", row.Transform, names[i], 40, new Vector2(180, 60), new Vector2(x, -115), color: Ink);
            var e = icon.Entity;
            switch (i)
            {
                case 0:
                    var move = e.AddComponent<MovementAnimation>();
                    // With end point mode off and relative on, 50 is a distance along Y from where
                    // the icon stands, not a position.
                    move.isEndPointModee = false;
                    move._axis = Axis.Y;
                    move.to = 50f;
                    move._isLocal = true;
                    move._isRelative = true;
                    move.duration = 0.45f;
                    move._loops = -1;
                    break;
                case 1:
                    var fade = e.AddComponent<FadeAnimation>();
                    // Stops short of 0, so the heart stays faintly visible at its dimmest.
                    fade.to = 0.15f;
                    fade.duration = 0.7f;
                    fade._loops = -1;
                    heart = icon.Transform;
                    break;
                case 2:
                    var scale = e.AddComponent<ScaleAnimation>();
                    scale.to = 1.35f;
                    scale.duration = 0.5f;
                    scale._loops = -1;
                    scale.delayBetweenCycles = 0.15f;
                    break;
                case 3:
                    var jump = e.AddComponent<JumpAnimation>();
                    jump._isLocal = true;
                    jump._isRelative = true;
                    jump.power = 70f;
                    jump.duration = 0.55f;
                    jump._ease = Ease.Linear;
                    jump._loops = -1;
                    jump.delayBetweenCycles = 0.3f;
                    break;
                default:
                    var punch = e.AddComponent<PunchAnimation>();
                    punch.to = 0.35f;
                    punch.duration = 0.5f;
                    punch._vibratio = 6;
                    punch._elasity = 0.8f;
                    punch.startDelay = 0.3f;
                    punch._loops = -1;
                    punch.delayBetweenCycles = 0.5f;
                    break;
            }
        }
        return heart;
    }

    /// <summary>Five dots showing a count; returns the count.</summary>
    private static TrackableValue<int> BuildDots(Transform top)
    {
        var row = Ui.CreateRect("Dots", top, new Vector2(460, 80), new Vector2(0, -120));
        var view = row.Entity.AddComponent<TrackableDotView>();
        // The view and the director share this one object: the director writes the count and the
        // view reads it, with no other link between them.
        view.Source = new TrackableValue<int>(0);
        for (int i = 0; i < 5; i++)
        {
            // The centres run -180, -90, 0, 90, 180. With dots 60 wide the outer edges lie at 210
            // on each side, inside the row's half width of 230.
            var dot = Ui.CreateRect("Dot", row.Transform, new Vector2(60, 60), new Vector2(-180 + i * 90, 0));
            var d = dot.Entity.AddComponent<Dot>();
            d._offBody = Ui.CreateImage("Off", dot.Transform, new Vector2(50, 50), BuiltInSprites.Circle, new Color(0.08f, 0.1f, 0.18f, 0.8f)).Entity;
            // Created after the dark body and 4 units larger, so it covers that body fully when
            // lit.
            d._onBody = Ui.CreateImage("On", dot.Transform, new Vector2(54, 54), BuiltInSprites.Circle, Gold).Entity;
        }
        return view.Source;
    }
}

/// <summary>Demo: a click pays a reward with a bunch of coins flying from the button into the counter.</summary>
internal sealed class CollectRewardButton : KButtonListener
{
    public float reward = 100f;

    /// <summary>
    /// The money is added only in the callback given to SpawnBunch. Without a spawner or a rect the
    /// click does nothing and pays nothing.
    /// </summary>
    public override void OnClick()
    {
        var spawner = CommonGameplayFacade._flyingSpawner;
        var rect = GetComponent<UiRect>();
        if (spawner == null || rect == null) return;
        // Copied at the click, so a later change of the reward does not alter a bunch already on
        // its way.
        float amount = reward;
        spawner.SpawnBunch(rect.ScreenPosition, () =>
        {
            // Looked up when the callback runs, not at the click, because the database may be gone
            // by then; in that case the payment is dropped.
            var db = CommonGameplayFacade._db;
            if (db != null) db.Money.Value += amount;
        });
    }
}

/// <summary>Demo: a click spends the purchase button's cost, and the button punches.</summary>
internal sealed class BuyUpgradeButton : KButtonListener
{
    /// <summary>
    /// The punch of the latest purchase, kept so that the next one can stop it.
    /// </summary>
    private Tween _punch;

    public override void OnClick()
    {
        var db = CommonGameplayFacade._db;
        // Checks the price itself before spending, so a purchase can't take the money below zero.
        // Exactly 250 is enough for a cost of 250 and leaves 0.
        if (db == null || Button is not PurchaseButton p || db.Money.Value < p.Cost) return;
        db.Money.Value -= p.Cost;
        _punch.Kill(false);
        // A punch stopped midway leaves the button at an in-between scale. Without this reset the
        // next punch would start from that scale, and quick clicks could leave the button the
        // wrong size.
        Transform.LocalScale = Vector3.One;
        _punch = TweenSugar.PunchUI(Transform);
    }
}

/// <summary>
/// Demo: presses the buttons on a six-second loop (money, a bunch, a plain flight, a purchase) and fills the
/// dots, so the scene shows itself. The player's money is put back as it was when the scene ends.
/// </summary>
internal sealed class InterfaceDemoDirector : SmartScript
{
    public KButton? collect;
    public PurchaseButton? upgrade;
    public TrackableValue<int>? dots;
    public Transform? source;

    private readonly PointerEventData _event = new();
    private float _started;
    /// <summary>
    /// Below every mark of the loop, so the first frame can already cross one.
    /// </summary>
    private float _lastLoopTime = -1f;
    private float _moneyBefore;
    /// <summary>
    /// True from OnStart until the money has been put back. It keeps RestoreMoney from writing a
    /// value that was never read, and from running twice.
    /// </summary>
    private bool _recorded;

    protected override void OnStart()
    {
        _started = World.Time.Time;
        _moneyBefore = CommonGameplayFacade._db?.Money.Value ?? 0f;
        _recorded = true;
    }

    protected override void OnUpdate()
    {
        // Seconds into the current loop: 13.5 s after the start gives 1.5.
        float t = (World.Time.Time - _started) % 6f;
        float last = _lastLoopTime;
        _lastLoopTime = t;
        // The time wrapped, for example from 5.99 to 0.01. Going back to -1 lets the early marks
        // fire again, even if the first frame of the loop lands beyond them.
        if (t < last) last = -1f; // a new loop
        // True in the one frame whose step passes the mark, whatever the frame rate: from 0.98 to
        // 1.03 it fires for 1.0, and the next frame, starting at 1.03, does not.
        bool Crossed(float at) => last < at && t >= at;

        // One more dot every 1.1 s, rounded down: 3.5 s shows 3 and 5.5 s shows 5. This stands
        // before the database check, so the dots fill without a database too.
        if (dots != null) dots.Value = Math.Min(5, (int)(t / 1.1f));
        var db = CommonGameplayFacade._db;
        if (db == null) return;

        if (Crossed(0.4f)) db.Money.Value += 40f;
        if (Crossed(1.0f)) collect?.OnPointerDown(_event);
        // The button is held for 0.2 s so that the press can be seen. The click is a call of its
        // own and follows the release, as with a real pointer.
        if (Crossed(1.2f)) { collect?.OnPointerUp(_event); collect?.OnPointerClick(_event); }
        if (Crossed(2.8f) && source != null)
        {
            var rect = source.Entity.GetComponent<UiRect>();
            if (rect != null) CommonGameplayFacade._flyingSpawner?.Spawn(new Vector3(rect.ScreenPosition, 0f), 4, true, null);
        }
        if (Crossed(4.2f)) upgrade?.OnPointerDown(_event);
        // The press is sent whether or not the money suffices; BuyUpgradeButton decides. From 0,
        // with one payment of 150 per loop, the first loop reaches 190 and buys nothing; the
        // second reaches 380 and leaves 130.
        if (Crossed(4.4f)) { upgrade?.OnPointerUp(_event); upgrade?.OnPointerClick(_event); }
    }

    /// <summary>
    /// Quitting and destruction can both happen, in either order; the first call restores the money
    /// and the other finds _recorded cleared.
    /// </summary>
    protected override void OnApplicationQuit() => RestoreMoney();
    protected override void OnDestroyed() => RestoreMoney();

    private void RestoreMoney()
    {
        if (!_recorded) return;
        _recorded = false;
        // Never create a database while the scene is torn down; the stored value is what counts.
        var db = World.FindFirst<GameProgressionDatabase>();
        if (db.IsAlive()) db!.Money.Value = _moneyBefore;
        // Written even when no live database is found, so the demo's earnings do not stay in the
        // preferences. The stored value is a whole number, so 150.4 is kept as 150.
        World.Preferences.SetInt(GameProgressionDatabase.MoneyKey, KMath.Round(_moneyBefore));
    }
}
