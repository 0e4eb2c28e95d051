/*
 * Sets up a level with a finish screen, so tests can win it and claim the reward. A test first
 * fills Claims and sets WithSpawner, then calls Load; the level-flow fixture runs Build through
 * its Extra hook while it makes the scene. Win then opens the win window, after which the test
 * works the buttons, ends videos, passes time or leaves the scene. Each build replaces the window
 * references, so those taken from an earlier scene must not be reused.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utilities;
using Kestrow.Utils;

namespace Vandrel.Game.Tests;

/// <summary>
/// The level scene of the level-flow fixture with a finish screen: the windows' switcher, a win window
/// holding the claim buttons that <see cref="Claims"/> describes (each with a body, popup and effects),
/// and, when asked, a flying-coin spawner with its pool and counter.
/// </summary>
public sealed class FinishRewardFixture : IDisposable
{
    /// <summary>
    /// The pool finds the coin by this name, so the registration and the pool type must both use
    /// it.
    /// </summary>
    public const string CoinTemplate = "FinishTestCoin";

    public LevelFlowFixture Flow { get; }
    public World World => Flow.World;
    /// <summary>The claim buttons of the win window, configured before each load.</summary>
    public List<Action<ClaimRewardOnClick>> Claims { get; } = new();
    /// <summary>
    /// Read only while the scene is built, so a change takes effect at the next load.
    /// </summary>
    public bool WithSpawner;

    /// <summary>
    /// Prepares screen size, coin template, bunch values and the build hook; the finish screen
    /// itself appears only with Load.
    /// </summary>
    public FinishRewardFixture()
    {
        Flow = new LevelFlowFixture(layouts: 1);
        World.Screen.SetSize(1080, 1920);
        World.Templates.Set(CoinTemplate, static w =>
        {
            var e = w.CreateEntity("Coin");
            e.AddComponent<UiRect>().SizeDelta = new Vector2(40, 40);
            e.AddComponent<Image>().Sprite = BuiltInSprites.Coin;
            e.AddComponent<FlyingUIPoolMember>();
            return e;
        });
        // Each pair runs from low to high, such as a count of 3 to 5.
        CoreSettings.Active.defaultBunchData = new BunchFlyingUIData
        {
            count = new Vector2(3, 5),
            sizeUpAmplitude = new Vector2(80, 120),
            sizeUpDuration = new Vector2(0.2f, 0.3f),
            sizeUpScale = new Vector2(1.2f, 1.4f),
            afterMoveDuration = new Vector2(0.4f, 0.6f),
            afterMoveScale = new Vector2(0.6f, 0.8f),
        };
        Flow.Extra = Build;
    }

    /// <summary>
    /// Builds the finish screen inside one batch, so the switcher and the claim buttons have their
    /// references before they come up.
    /// </summary>
    private void Build(World w)
    {
        var canvas = Ui.CreateCanvas(w, "Finish Canvas");
        using (w.Batch())
        {
            var win = WinWindow = Ui.CreateStretched("Win Window", canvas.Transform).Entity;
            var lose = LoseWindow = Ui.CreateStretched("Lose Window", canvas.Transform).Entity;
            var switcher = w.CreateEntity("Windows").AddComponent<GameFinishWindowsSwitcher>();
            switcher._winWindow = win;
            switcher._loseWindow = lose;
            for (int i = 0; i < Claims.Count; i++)
            {
                // The buttons stack downwards 150 apart: the first sits at -300, the second at
                // -450, which leaves a gap of 30 between their heights of 120. Claim finds them
                // again by the name given here.
                var button = Ui.CreateImage("Claim " + i, win.Transform, new Vector2(300, 120), BuiltInSprites.Rounded, anchoredPosition: new Vector2(0, -300 - 150 * i));
                Ui.CreateText("Label", button.Transform, "领取", 40, new Vector2(300, 120));
                button.Entity.AddComponent<KButton>();
                var claim = button.Entity.AddComponent<ClaimRewardOnClick>();
                claim._body = button.Entity;
                claim._popup = Ui.CreateRect("Popup", win.Transform, new Vector2(400, 200)).Entity;
                // The popup, effect, bill and bunch popup all start switched off, so a test can
                // tell that a claim has shown them.
                claim._popup.SetActive(false);
                claim._popupLabel = Ui.CreateText("Amount", claim._popup.Transform, "", 60, new Vector2(400, 100));
                claim._rewardEffect = w.CreateEntity("Effect", win.Transform);
                claim._rewardEffect.SetActive(false);
                claim._rawImage = Ui.CreateImage("Bill", win.Transform, new Vector2(200, 100)).Entity;
                claim._rawImage.SetActive(false);
                claim._bunchPopup = Ui.CreateRect("Bunch Popup", win.Transform, new Vector2(300, 100)).Entity;
                Ui.CreateText("Bunch Amount", claim._bunchPopup.Transform, "", 50, new Vector2(300, 100));
                claim._bunchPopup.SetActive(false);
                // Runs last but still inside the batch, so a test's settings override the wiring
                // above and are in place before the button starts.
                Claims[i](claim);
            }
            if (WithSpawner)
            {
                var counter = Ui.CreateImage("Counter", canvas.Transform, new Vector2(80, 80), BuiltInSprites.Coin, anchoredPosition: new Vector2(-100, -100), anchor: Vector2.One);
                counter.Entity.AddComponent<FlyingUIIcon>();
                var coins = Ui.CreateStretched("Coins", canvas.Transform);
                var pool = coins.Entity.AddComponent<Pool>();
                // Six pooled coins cover the upper bunch count of five.
                pool._poolType = new PoolType { poolName = "Coins", template = CoinTemplate, size = 6, lifetime = 10 };
                var spawner = w.CreateEntity("Spawner").AddComponent<FlyingUISpawner>();
                spawner._flyingUIPool = pool;
            }
        }
        // The pool is initialised by hand once the batch has closed. Without a spawner there may
        // be no pool, which the null check allows.
        var p = w.FindFirst<Pool>();
        p?.Init(null);
    }

    /// <summary>
    /// These three return settings to add to Claims. Plain and Ads each set one button kind; Bunch
    /// picks exactly one of the two by its argument and leaves the claim animation flag at its
    /// default.
    /// </summary>
    public static Action<ClaimRewardOnClick> Plain(bool animation = true) => c => { c._isButton = true; c._showClaimAnimation = animation; };
    public static Action<ClaimRewardOnClick> Ads(bool animation = true) => c => { c._isAdsButton = true; c._showClaimAnimation = animation; };
    public static Action<ClaimRewardOnClick> Bunch(bool ads = false) => c => { c._isButton = !ads; c._isAdsButton = ads; c._isBunchEffect = true; };

    public void Load() => Flow.LoadLevel();

    /// <summary>
    /// Reads the current balance on each call, so a test must store the value before a claim to
    /// compare it afterwards.
    /// </summary>
    public float Money => CommonGameplayFacade._db!.Money.Value;
    /// <summary>
    /// Inactive objects are included because the buttons sit in a window that is closed until the
    /// win. Single throws when no button, or more than one, has that number.
    /// </summary>
    public ClaimRewardOnClick Claim(int i) => World.FindAll<ClaimRewardOnClick>(includeInactive: true).Single(c => c.Entity.Name == "Claim " + i);
    /// <summary>The windows of the scene loaded last.</summary>
    public Entity WinWindow { get; private set; } = null!;
    public Entity LoseWindow { get; private set; } = null!;

    /// <summary>Wins the level and waits until the win window is open and its buttons have started; returns the level reward.</summary>
    public float Win()
    {
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        World.RunUntil(() => WinWindow.ActiveSelf, 200, "the win window to open");
        // One more frame after the window opens lets the buttons start before the test uses them.
        World.Step(1, 1 / 60f);
        return CommonGameplayFacade._level!.Reward;
    }

    /// <summary>The rewarded video ends with <paramref name="code"/>.</summary>
    public static void VideoEnds(string code) => SDKInterface.Instance.ReportRewardVideo(code);

    /// <summary>
    /// Rounds up to whole frames, so no less than the requested time passes: 0.51 s is 30.6 frames
    /// and runs as 31.
    /// </summary>
    public void StepSeconds(float seconds) => World.Step((int)MathF.Ceiling(seconds * 60f), 1 / 60f);

    /// <summary>Leaves the scene through the loader (as another button would) and waits for the new scene.</summary>
    public void LeaveScene()
    {
        // The count is taken before the reload is requested, since the new scene is recognised
        // only by the count rising above it.
        int loads = World.Scenes.LoadCount;
        CommonGameplayFacade._sceneLoader!.ReloadCurrentScene();
        World.RunUntil(() => World.Scenes.LoadCount > loads, 600, "the scene reload");
    }

    public int Loads => World.Scenes.LoadCount;

    public void Dispose() => Flow.Dispose();
}
