using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests;

/// <summary>
/// The unlock block on its own, over a chain authored by the test: every <see cref="Show"/> builds a fresh
/// block (as each finish window of a new scene does), lets it fill and reports what it showed.
/// </summary>
public sealed class UnlockFixture : IDisposable
{
    public GameFixture F { get; }
    public World World => F.World;
    public UnlockableMember[] Chain { get; }
    public UnlockableItemBlock? Block { get; private set; }

    /// <param name="steps">One link per step, each unlocking the member "M{i}".</param>
    public UnlockFixture(params float[] steps)
    {
        F = GameFixture.Create();
        World.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>();
        World.CreateEntity("GameProgressionDatabase").AddComponent<GameProgressionDatabase>();
        Chain = new UnlockableMember[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            Chain[i] = new UnlockableMember
            {
                name = "Unlock" + i,
                unlockStep = steps[i],
                icon = "figure." + i,
                backIcon = "outline." + i,
                showName = "Member " + i,
                memberUpgradesSO = new MemberUpgrades { name = "M" + i, upgradeText = "Member " + i },
            };
        }
        for (int i = 0; i + 1 < Chain.Length; i++) Chain[i].nextUnlockable = Chain[i + 1];
        var settings = CommonGameplayFacade._gameData!;
        settings.firstUnlockable = Chain.Length > 0 ? Chain[0] : null;
        settings.unlockables = Chain;
        World.Step(1f / 60f);
    }

    public GameProgressionDatabase Db => CommonGameplayFacade._db!;

    /// <summary>Builds a block and runs its first frame; the fill is then under way.</summary>
    public UnlockableItemBlock Begin()
    {
        if (Block != null) World.DestroyImmediate(Block.Entity);
        using (World.Batch())
        {
            var canvas = Ui.CreateCanvas(World, "Finish");
            var root = Ui.CreateRect("Block", canvas.Transform, new System.Numerics.Vector2(300, 300));
            var block = root.Entity.AddComponent<UnlockableItemBlock>();
            block.unlockBack = Ui.CreateImage("Back", root.Transform, new System.Numerics.Vector2(300, 300));
            block.unlockFill = Ui.CreateImage("Fill", block.unlockBack.Transform, new System.Numerics.Vector2(300, 300));
            block.unlockFill.Type = ImageType.Filled;
            block.unlockOutline = Ui.CreateImage("Outline", block.unlockBack.Transform, new System.Numerics.Vector2(300, 300));
            block.godrays = Ui.CreateImage("Godrays", root.Transform, new System.Numerics.Vector2(400, 400));
            block.unlockText = Ui.CreateText("Text", canvas.Transform, "", 40, new System.Numerics.Vector2(600, 100));
            block.finishButton = Hidden(canvas.Transform, "Buttons");
            block.finishButton2 = Hidden(canvas.Transform, "Buttons 2");
            Block = block;
        }
        World.Step(1f / 60f);
        return Block;
    }

    /// <summary>A whole showing: the block fills and the buttons fade in; returns the label at the end.</summary>
    public string Show()
    {
        var block = Begin();
        World.Step(200);
        return block.unlockText!.Value;
    }

    private CanvasGroup Hidden(Transform parent, string name)
    {
        var group = Ui.CreateStretched(name, parent).Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    public List<string> Unlocked => Db.UnlockedMembers;

    public void Dispose() => F.Dispose();
}
