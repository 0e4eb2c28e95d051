using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Gameplay;
using Kestrow.UI;
using Kestrow.Utils;
using Vandrel.Engine;

/// <summary>The interface and animation content: the tween presets, the reward icon tuning, the flying coin and its pool, the demo scene.</summary>
public static partial class ContentRegistry
{
    /// <summary>Template of the flying reward coin (an interface element with its pool member).</summary>
    public const string FlyingCoinTemplate = "FlyingCoin";
    /// <summary>Name of the interface sample scene.</summary>
    public const string InterfaceDemoScene = "InterfaceDemo";
    /// <summary>The sprite of reward coins; also what <c>&lt;sprite=0&gt;</c> draws in texts.</summary>
    public const string CoinSprite = BuiltInSprites.Coin;

    /// <summary>The pool of flying coins: enough for a full bunch and a plain flight at once; a plain-flight coin stays on the counter for 2 s.</summary>
    public static PoolType FlyingCoinPool { get; } = new() { poolName = "Flying Coins", template = FlyingCoinTemplate, size = 24, lifetime = 2 };

    /// <summary>How coins are thrown by default: scattered a little around their start, paying nothing on arrival.</summary>
    public static FlyingUISpawnSettings CreateDefaultFlyingSpawnSettings() => new()
    {
        amplitude = new Vector2(20, 70),
        swift = Vector3.Zero,
        moneyAddPerEach = 1,
        needMoneyChange = false,
        isRainAnimation = false,
    };

    private static void RegisterInterface(World world)
    {
        var r = world.Resources;
        r.Add(nameof(TweenSettings), new TweenSettings
        {
            killDelay = 0.05f,
            UIPunch = new PunchData { duration = 0.3f, amplitude = 0.2f, ease = Ease.InOutSine, vibrato = 8, elasticity = 1f },
            GameplayPunch = new PunchData { duration = 0.2f, amplitude = 0.2f, ease = Ease.OutQuad, vibrato = 10, elasticity = 1f },
            UIShake = new ShakeData { duration = 0.35f, amplitude = 14f, ease = Ease.OutQuad, vibrato = 18, randomness = 90f },
            GameplayShake = new ShakeData { duration = 0.3f, amplitude = 0.25f, ease = Ease.OutQuad, vibrato = 14, randomness = 90f },
        });

        var core = r.Load<CoreSettings>(nameof(CoreSettings))
            ?? throw new InvalidOperationException("The interface content needs the CoreSettings asset, registered before it.");
        core.defaultBunchData = new BunchFlyingUIData
        {
            count = new Vector2(8, 12),
            sizeUpAmplitude = new Vector2(90, 220),
            sizeUpDuration = new Vector2(0.3f, 0.45f),
            sizeUpScale = new Vector2(1.1f, 1.35f),
            afterMoveDuration = new Vector2(0.45f, 0.7f),
            afterMoveScale = new Vector2(0.65f, 0.8f),
            hapticAmplitude = 60,
            hapticDuration = 20,
        };

        world.Templates.Add(FlyingCoinTemplate, BuildFlyingCoin);
        world.Scenes.Add(InterfaceDemoScene, BuildInterfaceDemo);
    }

    private static Entity BuildFlyingCoin(World world)
    {
        var e = world.CreateEntity("Flying Coin");
        var rect = e.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(72, 72);
        var image = e.AddComponent<Image>();
        image.Sprite = CoinSprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        e.AddComponent<FlyingUIPoolMember>();
        return e;
    }
}
