/*
 * Covers the unlock block of the finish window, which fills a member's figure a step per showing
 * and unlocks the member when its progress reaches the whole. Each test builds an UnlockFixture
 * with one step size per chain member, then either runs a whole showing with Show and reads the
 * final label, or calls Begin and advances the world itself to look inside the animation. Progress
 * and the current chain item live in the saved data, so what one showing leaves there decides what
 * the next one starts from.
 */
namespace Vandrel.Game.Tests.Meta;

/// <summary>The member unlock chain and the finish window's unlock block.</summary>
public class UnlockBlockTests
{
    /// <summary>
    /// Works only while the label is a percentage: once it holds the unlock message, int.Parse
    /// throws, so call this before the fill ends on an unlocking step.
    /// </summary>
    private static int Percent(UnlockableItemBlock block) => int.Parse(block.unlockText!.Value.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_step_of_a_quarter_unlocks_in_four_showings_and_moves_the_chain_on()
    {
        // The first value is the step for M0 and the second for M1: four showings of 0.25 make 1,
        // and the fifth showing then reads 50% for M1.
        using var u = new UnlockFixture(0.25f, 0.5f);
        Assert.Equal("25%", u.Show());
        Assert.Equal("Unlock0", u.Db.UnlockableItem.Value);
        Assert.Equal("50%", u.Show());
        Assert.Equal("75%", u.Show());
        Assert.DoesNotContain("M0", u.Unlocked);

        Assert.Equal("你成功解锁\nMember 0", u.Show());
        Assert.Contains("M0", u.Unlocked);
        Assert.Equal("M0", u.Db.LastUnlockedMember.Value);
        Assert.Equal("Unlock1", u.Db.UnlockableItem.Value);
        Assert.Equal(0f, u.Db.UnlockableItemProgress.Value);
        Assert.True(u.Block!.isUnlocked);

        // The next showing fills the next member from zero.
        Assert.Equal("50%", u.Show());
        Assert.Equal("figure.1", u.Block!.unlockFill!.Sprite);
        Assert.Equal("outline.1", u.Block.unlockOutline!.Sprite);
    }

    [Fact]
    public void The_label_counts_up_with_the_fill_and_the_buttons_wait_for_its_end()
    {
        using var u = new UnlockFixture(0.5f);
        var block = u.Begin();
        // The fill starts from the saved progress (it has run for one frame here).
        Assert.InRange(Percent(block), 0, 2);
        // The progress is saved before the animation shows it.
        Assert.Equal(0.5f, u.Db.UnlockableItemProgress.Value);
        // The range is wide on purpose: it proves the label is moving between 0 and 50 without
        // fixing the easing curve.
        u.World.Step(60);
        Assert.InRange(Percent(block), 10, 45);
        Assert.False(block.finishButton!.Interactable);
        Assert.False(block.finishButton2!.BlocksRaycasts);

        u.World.Step(70); // the fill (2 s) is over; the fade (0.5 s) runs
        Assert.Equal("50%", block.unlockText!.Value);
        Assert.False(block.finishButton.Interactable);
        // After 130 steps the fill was over but the fade was not; 40 more carry it past its end,
        // and only then do the buttons take input.
        u.World.Step(40);
        Assert.True(block.finishButton.Interactable && block.finishButton.BlocksRaycasts);
        Assert.True(block.finishButton2.Interactable && block.finishButton2.BlocksRaycasts);
        Assert.Equal(1f, block.finishButton.Alpha, 3);
    }

    [Fact]
    public void A_step_past_the_whole_unlocks_at_once_and_shows_a_full_fill()
    {
        using var u = new UnlockFixture(0.3f, 0.3f);
        u.Db.UnlockableItem.Value = "Unlock0";
        // 0.9 saved plus a step of 0.3 passes 1, so the unlock happens in Begin, while the label
        // still counts up from 90.
        u.Db.UnlockableItemProgress.Value = 0.9f;
        var block = u.Begin();
        // Unlocked before the animation has shown anything.
        Assert.Contains("M0", u.Unlocked);
        Assert.InRange(Percent(block), 90, 92);
        u.World.Step(200);
        Assert.Equal(1f, block.unlockFill!.FillAmount);
        Assert.Equal("你成功解锁\nMember 0", block.unlockText!.Value);
        // Progress beyond the whole is not carried over.
        Assert.Equal(0f, u.Db.UnlockableItemProgress.Value);
    }

    [Fact]
    public void The_end_of_the_chain_reads_1_1_and_later_showings_hide_the_block()
    {
        using var u = new UnlockFixture(1f);
        Assert.Equal("你成功解锁\nMember 0", u.Show());
        // With no next member to move to, the item stays Unlock0 and 1.1 marks the chain as
        // finished; an ordinary unlock resets progress to 0 instead.
        Assert.Equal(1.1f, u.Db.UnlockableItemProgress.Value);
        Assert.Equal("Unlock0", u.Db.UnlockableItem.Value);

        var block = u.Begin();
        Assert.Null(block.unlockableItem);
        Assert.False(block.unlockBack!.Entity.ActiveSelf);
        Assert.False(block.unlockText!.Entity.ActiveSelf);
        Assert.False(block.godrays!.Entity.ActiveSelf);
        u.World.Step(40);
        Assert.True(block.finishButton!.Interactable);
        // The second showing must not unlock M0 again.
        Assert.Single(u.Unlocked);
    }

    [Fact]
    public void A_member_unlocked_by_other_means_is_skipped_without_moving_the_chain()
    {
        using var u = new UnlockFixture(0.5f, 0.5f);
        u.Unlocked.Add("M0");
        // The member has to be in the list before Begin, which decides there whether the block has
        // anything to show.
        u.Db.SaveMembers();
        var block = u.Begin();
        Assert.False(block.unlockBack!.Entity.ActiveSelf);
        // The buttons come after their short fade, without waiting for a fill.
        u.World.Step(40);
        Assert.True(block.finishButton!.Interactable);
        Assert.Equal("Unlock0", u.Db.UnlockableItem.Value);
        Assert.Equal(0f, u.Db.UnlockableItemProgress.Value);
    }

    [Fact]
    public void A_saved_item_missing_from_the_chain_unlocks_nothing_and_says_which()
    {
        using var u = new UnlockFixture(0.5f);
        u.Db.UnlockableItem.Value = "UnlockGone";
        var block = u.Begin();
        Assert.Null(block.unlockableItem);
        Assert.Contains(u.F.Errors, e => e.Contains("'UnlockGone'"));
        u.World.Step(40);
        Assert.True(block.finishButton!.Interactable);
    }

    /// <summary>
    /// Any started percent counts, so 0.301 gives 31. The float 0.3 is slightly above three tenths,
    /// and a bare ceiling of a hundred times it would give 31, so the expected 30 also demands some
    /// tolerance for float error.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.001f, 1)]
    [InlineData(0.25f, 25)]
    [InlineData(0.3f, 30)]
    [InlineData(0.6f, 60)]
    [InlineData(0.9f, 90)]
    [InlineData(0.301f, 31)]
    [InlineData(1f, 100)]
    public void The_percentage_is_the_fill_rounded_up(float fill, int percent) =>
        Assert.Equal(percent, UnlockableItemBlock.FillPercent(fill));
}
