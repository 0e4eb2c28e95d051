/*
 * Verifies that the authored unlock data is complete and that the win window waits for its unlock
 * block. The chain test follows the links from the first unlockable and compares the kinds it
 * meets with those outside the common tier. The picture test looks up each icon name in the sprite
 * registry of the same world. The window test assembles a small level by hand, pushes a win and
 * samples the buttons at two moments.
 */
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Content;

/// <summary>The authored unlock chain, its pictures, and the unlock block on the real win window.</summary>
public class UnlockContentTests
{
    [Fact]
    public void The_chain_runs_through_every_kind_a_new_player_lacks_and_ends()
    {
        using var f = GameFixture.Create();
        var s = CommonGameplayFacade._gameData!;
        var seen = new List<string>();
        // Walks the links until one has no successor, so a chain that stops early shows up below
        // as missing kinds.
        for (var link = s.firstUnlockable as UnlockableMember; link != null; link = link.nextUnlockable)
        {
            Assert.Contains(link, s.unlockables);
            Assert.True(link.unlockStep > 0f && link.unlockStep <= 1f, $"{link.name} has the step {link.unlockStep}");
            Assert.Equal(link.memberUpgradesSO!.upgradeText, link.showName);
            seen.Add(link.memberUpgradesSO.name);
            // Stops a chain that returns to an earlier link, which would otherwise never reach
            // null. With four unlockables, the fifth visit fails here.
            Assert.True(seen.Count <= s.unlockables.Length, "the chain loops");
        }
        // Both sides are sorted, so the order of the chain is free, but a kind that appears twice
        // or not at all makes the arrays differ.
        var expected = ContentRegistry.MemberKinds.Except(ContentRegistry.CommonTier).OrderBy(k => k).ToArray();
        Assert.Equal(expected, seen.OrderBy(k => k).ToArray());
    }

    [Fact]
    public void Every_member_kind_has_its_pictures_registered()
    {
        using var f = GameFixture.Create();
        var sprites = UiSystem.For(f.World).Sprites;
        foreach (var kind in ContentRegistry.MemberKinds)
        {
            var member = ContentRegistry.Member(f.World, kind);
            Assert.True(sprites.Contains(member.silhouetteIcon!), $"{kind}: no silhouette");
            Assert.True(sprites.Contains(member.icon!), $"{kind}: no icon");
        }
        foreach (var link in CommonGameplayFacade._gameData!.unlockables)
        {
            Assert.True(sprites.Contains(link.icon!), $"{link.name}: no picture {link.icon}");
            Assert.True(sprites.Contains(link.backIcon!), $"{link.name}: no outline {link.backIcon}");
        }
        Assert.True(sprites.Contains(UpgradeIcons.LockName));
    }

    [Fact]
    public void The_win_window_hides_its_buttons_until_the_unlock_block_has_filled()
    {
        using var f = GameFixture.Create();
        f.World.Screen.SetSize(1080, 1920);
        ContentRegistry.UnlockBlock? unlock = null;
        ContentRegistry.FinishWindows? windows = null;
        // The windows and the unlock block are built in the same batch as the machine, database
        // and level they run with.
        using (f.World.Batch())
        {
            f.World.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;
            f.World.CreateEntity("GameProgressionDatabase").AddComponent<Kestrow.Databases.GameProgressionDatabase>();
            f.World.CreateEntity("Level").AddComponent<Kestrow.Gameplay.Level>();
            windows = ContentRegistry.BuildFinishWindows(f.World, Ui.CreateCanvas(f.World, "Finish").Transform);
            unlock = ContentRegistry.AddUnlockBlock(f.World, windows);
        }
        f.World.Step(1f / 60f);
        // The block regroups the claims: the video claim goes under the first button group and the
        // plain claim under the second, which lets each group be held back as a whole.
        Assert.True(windows.AdsClaim.Transform.IsChildOf(unlock!.FirstButtons.Transform));
        Assert.True(windows.PlainClaim.Transform.IsChildOf(unlock.SecondButtons.Transform));

        CommonGameplayFacade._stateMachine!.Push(new WinState());
        f.World.RunUntil(() => windows.WinWindow.ActiveSelf, 200, "the win window");
        // After 30 frames the fill is still in progress, so the buttons must be visible to the
        // test yet refuse input.
        f.World.Step(30);
        var block = unlock.Block;
        Assert.Equal(ContentRegistry.UnlockableName(ContentRegistry.DoublePistolKind), block.unlockableItem!.name);
        Assert.False(CanvasGroup.IsInteractableInHierarchy(windows.AdsClaim.Entity));
        Assert.False(CanvasGroup.BlocksRaycastsInHierarchy(windows.PlainClaim.Entity));

        f.World.Step(150);
        Assert.True(CanvasGroup.IsInteractableInHierarchy(windows.AdsClaim.Entity));
        Assert.True(CanvasGroup.IsInteractableInHierarchy(windows.PlainClaim.Entity));
        // One win moves a fresh player halfway to the first unlockable, so the text ends at 50%.
        Assert.Equal("50%", block.unlockText!.Value);
        Assert.Empty(f.Errors);
    }
}
