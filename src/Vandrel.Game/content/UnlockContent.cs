using System.Numerics;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>
/// The member unlock chain and the unlock block of the win window. The chain runs through the kinds a new
/// player does not have, cheap ones first: each link fills by its step per won level.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>The chain in order: member kind and the share of the fill one won level adds.</summary>
    public static readonly (string Kind, float Step)[] UnlockChain =
    {
        (DoublePistolKind, 0.5f),
        (MachineGunKind, 0.34f),
        (GrenadeLauncherKind, 0.25f),
        (FlamethrowerKind, 0.25f),
        (LaserKind, 0.2f),
    };

    /// <summary>Asset name of the chain link that unlocks <paramref name="kind"/>.</summary>
    public static string UnlockableName(string kind) => "Unlock" + kind;

    private static readonly Color UnlockShadowColor = new(0.05f, 0.05f, 0.08f, 0.85f);

    private static void RegisterUnlocks(World world)
    {
        var settings = world.Resources.Load<GameplaySettings>(nameof(GameplaySettings))
            ?? throw new InvalidOperationException("The unlock chain goes into GameplaySettings, which must be registered first.");
        var links = new UnlockableMember[UnlockChain.Length];
        for (int i = 0; i < links.Length; i++)
        {
            var (kind, step) = UnlockChain[i];
            var member = Member(world, kind);
            links[i] = new UnlockableMember
            {
                name = UnlockableName(kind),
                unlockStep = step,
                icon = UpgradeIcons.FigureName(kind),
                backIcon = UpgradeIcons.OutlineName(kind),
                showName = member.upgradeText,
                memberUpgradesSO = member,
            };
            world.Resources.Add(links[i].name, links[i]);
        }
        for (int i = 0; i + 1 < links.Length; i++) links[i].nextUnlockable = links[i + 1];
        settings.firstUnlockable = links[0];
        settings.unlockables = links;
        InterfaceCharacters.Register(UnlockableItemBlock.UnlockedText);
    }

    /// <summary>What <see cref="AddUnlockBlock"/> made: the block and the two button groups it fades in.</summary>
    public sealed record UnlockBlock(UnlockableItemBlock Block, Entity FirstButtons, Entity SecondButtons);

    /// <summary>
    /// Adds the unlock block to the win window, low on it (the picture left, its label right), and moves the window's buttons into two groups
    /// that stay hidden until the fill has ended: the video claim in the first, the plain claim in the
    /// second (where the scene also puts its continue button).
    /// </summary>
    public static UnlockBlock AddUnlockBlock(World world, FinishWindows windows)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(windows);
        using (world.Batch())
        {
            var win = windows.WinWindow.Transform;
            var first = HiddenButtonGroup("Finish Buttons", win);
            var second = HiddenButtonGroup("Finish Buttons 2", win);
            windows.AdsClaim.Transform.SetParent(first.Transform, worldPositionStays: false);
            windows.PlainClaim.Transform.SetParent(second.Transform, worldPositionStays: false);

            // Beside each other, above the banner that covers the bottom of the screen.
            var root = Ui.CreateRect("Unlock Block", win, new Vector2(300, 300), new Vector2(-190, -590));
            var godrays = Ui.CreateImage("Godrays", root.Transform, new Vector2(340, 340), BuiltInSprites.Star, new Color(1f, 0.85f, 0.35f, 0.35f));
            godrays.PreserveAspect = true;
            var back = Ui.CreateImage("Unlock Back", root.Transform, new Vector2(260, 260), null, UnlockShadowColor);
            var fill = Ui.CreateImage("Unlock Fill", back.Transform, new Vector2(260, 260), null, Color.White);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            fill.FillOrigin = FillOrigin.Bottom;
            fill.FillAmount = 0f;
            var outline = Ui.CreateImage("Unlock Outline", back.Transform, new Vector2(260, 260), null, Color.White);
            var text = Ui.CreateText("Unlock Text", win, "", 60, new Vector2(440, 220), new Vector2(170, -590));
            text.Bold = true;

            var block = root.Entity.AddComponent<UnlockableItemBlock>();
            block.unlockBack = back;
            block.unlockFill = fill;
            block.unlockOutline = outline;
            block.godrays = godrays;
            block.unlockText = text;
            block.finishButton = first.GetComponent<CanvasGroup>();
            block.finishButton2 = second.GetComponent<CanvasGroup>();
            block.fillTime = 2f;
            return new UnlockBlock(block, first, second);
        }
    }

    private static Entity HiddenButtonGroup(string name, Transform window)
    {
        var rect = Ui.CreateStretched(name, window);
        var group = rect.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return rect.Entity;
    }
}
