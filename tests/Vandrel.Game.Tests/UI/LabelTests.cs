/*
 * Checks that on-screen labels show the right text at the right moment and that steady redraws
 * allocate nothing. Each test creates a GameFixture, whose world and game database last for that
 * test, and adds a label component to a Text inside a world batch, so its fields are filled in
 * before the label starts. The tests then change the value behind the label, step the world by
 * chosen times and compare the Text. Labels bound to a trackable value react to the assignment
 * itself, without a step, while the others are read only after the world has stepped.
 */
using System.Numerics;
using Kestrow.Common;
using Kestrow.Databases;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine.Tests;

namespace Vandrel.Game.Tests.UI;

/// <summary>A label bound to a value the test owns.</summary>
public class TextValueLabel : TrackableValueUI<string>
{
    /// <summary>
    /// The test writes to this object directly. It starts at "a", so a label that has drawn once
    /// can be told from one whose text is still empty.
    /// </summary>
    public TrackableValue<string> Source = new("a");
    public override TrackableValue<string> FindTrackable() => Source;
}

public class TrackableLabelTests
{
    /// <summary>
    /// Looked up on each use, because the facade's database belongs to the running fixture. Read it
    /// only after GameFixture.Create.
    /// </summary>
    private static GameProgressionDatabase Db => CommonGameplayFacade._db!;

    /// <summary>
    /// Builds a money label on a text with a coin icon beside it. The author callback runs last
    /// inside the batch, so it can override any field before the label first draws. With no
    /// callback the label draws at once and without animation, which is why a caller can expect
    /// "0$" before any step.
    /// </summary>
    private static (MoneyLabel Label, Text Text, Transform Icon) Money(GameFixture f, Action<MoneyLabel>? author = null)
    {
        var canvas = Ui.CreateCanvas(f.World);
        var text = Ui.CreateText("Money", canvas.Transform, "", 40, new Vector2(200, 60));
        var icon = Ui.CreateImage("Icon", canvas.Transform, new Vector2(50, 50), BuiltInSprites.Coin).Transform;
        MoneyLabel label;
        using (f.World.Batch())
        {
            label = text.Entity.AddComponent<MoneyLabel>();
            label._label = text;
            label._icon = icon;
            author?.Invoke(label);
        }
        return (label, text, icon);
    }

    /// <summary>
    /// The halves tell the rounding rule apart: 12.5 goes down to 12 and 13.5 goes up to 14, both
    /// even. Rounding halves up would give 13 for the first. 99.49 is plain rounding down.
    /// </summary>
    [Theory]
    [InlineData(12.5f, true, "12$")]
    [InlineData(13.5f, true, "14$")]
    [InlineData(99.49f, true, "99$")]
    [InlineData(12.5f, false, "12")]
    public void The_money_text_is_rounded_halves_to_even(float money, bool dollar, string expected)
    {
        using var f = GameFixture.Create();
        var (label, text, _) = Money(f, l => l._useDollarPostfix = dollar);
        Db.Money.Value = money;
        Assert.Equal(expected, text.Value);
        // ValueToText has to agree with the drawn text, since the allocation test below uses it as
        // its expected value.
        Assert.Equal(expected, label.ValueToText(money));
    }

    /// <summary>
    /// Counting is paired only with no "$", because the animated figures carry none and the text
    /// could not equal ValueToText with the postfix on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, false)] // the level's counter: counting up, no "$"
    public void The_money_text_follows_every_change_without_allocating(bool counting, bool dollar)
    {
        using var f = GameFixture.Create();
        var (label, text, _) = Money(f, l => { l._useDollarPostfix = dollar; if (counting) l._numericAnimationDuration = 0.1f; });
        // Shared by both local passes and never reset, so amounts keep adding up: the first round
        // shows 7, 102, 103, 1103 and 1106, growing from one digit to four.
        float money = 0;
        // Lengths up and down: the text's own strings are rewritten, and what was drawn from them is not kept stale.
        float[] steps = { 7, 95, 1, 1000, 3 };
        void Round()
        {
            foreach (var add in steps)
            {
                money += add;
                Db.Money.Value = money;
                // Ten frames make about 0.167 s, longer than the 0.1 s count, so an animated label
                // has reached its target before it is compared.
                f.World.Step(10, 1f / 60f);
                Assert.Equal(label.ValueToText(money), text.Value);
                // Compares the laid-out runs as well as the value: a string rewritten in place
                // keeps its reference, so a layout that looked only at the reference would go on
                // drawing old characters.
                Assert.Equal(text.Value, string.Concat(text.Layout.Runs.ToArray().Select(r => r.Text)));
            }
        }
        // Runs once before measuring, so that one-time work such as first layouts and buffer
        // growth is not counted.
        Round();

        // The asserts are left out of the measured action, because ValueToText, ToArray and Concat
        // would allocate on their own.
        long allocated = Allocation.Quietest(() =>
        {
            for (int i = 0; i < 3; i++)
                foreach (var add in steps)
                {
                    money += add;
                    Db.Money.Value = money;
                    f.World.Step(10, 1f / 60f);
                }
        });

        Assert.Equal(0, allocated);
        // Checks the text again after the measured changes, so a label that avoided allocating by
        // no longer updating would fail here.
        Round();
    }

    [Fact]
    public void A_change_within_a_tenth_of_a_second_of_enabling_redraws_without_a_punch_and_later_ones_punch_the_icon()
    {
        using var f = GameFixture.Create();
        var (label, text, icon) = Money(f);
        Assert.Equal("0$", text.Value);
        // Puts the first change 0.05 s after enabling, inside the tenth of a second without
        // punches. The next step brings the total to 0.15 s, outside it.
        f.World.Step(0.05f);
        Db.Money.Value = 5;
        Assert.Equal("5$", text.Value);
        Assert.False(label.PunchTween.IsActive);

        f.World.Step(0.1f);
        Db.Money.Value = 7;
        Assert.Equal("7$", text.Value);
        Assert.True(label.PunchTween.IsActive);
        // A punch starts from the resting scale, so time has to pass before the icon's scale
        // differs from one. The text keeps its scale, since the default mode punches only the
        // icon.
        f.World.Step(0.1f);
        Assert.NotEqual(Vector3.One, icon.LocalScale);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void Punching_both_resets_both_scales_and_punches_the_label()
    {
        using var f = GameFixture.Create();
        var (label, text, icon) = Money(f, l => l._punchMode = PunchMode.Both);
        // Gets past the 0.1 s after enabling in which a change does not punch.
        f.World.Step(0.2f);
        // Scales that are plainly wrong, and different from each other, show that the change
        // itself puts both back to one before any frame runs.
        icon.LocalScale = new Vector3(3f);
        text.Transform.LocalScale = new Vector3(2f);
        Db.Money.Value = 1;
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        f.World.Step(0.1f);
        Assert.Equal(Vector3.One, icon.LocalScale);
        // Despite the mode's name only the text is punched: after 0.1 s the icon is still at one.
        Assert.NotEqual(Vector3.One, text.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, "100")]
    [InlineData(true, "300")]
    public void The_first_draw_of_an_animated_label_counts_up_from_zero_and_ads_buttons_show_three_times_the_value(bool ads, string end)
    {
        using var f = GameFixture.Create();
        // Set before the label exists, so the count from zero comes from the first draw and not
        // from a change.
        Db.Money.Value = 100;
        var (label, text, _) = Money(f, l => { l._numericAnimationDuration = 0.5f; l._adsBtn = ads; });
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Five steps of 0.125 s make 0.625 s, enough to finish the 0.5 s count and still leave
            // samples from the middle of it.
            f.World.Step(0.125f);
            seen.Add(text.Value);
        }
        Assert.Equal(end, seen[^1]); // the animated figures carry no "$"
        // The empty check has to come before int.Parse, which throws on an empty string. One
        // positive figure other than the end value proves that the label counted instead of
        // jumping.
        Assert.Contains(seen, s => s != end && s != "" && int.Parse(s) > 0);
        Assert.True(label.PunchTween.IsActive); // the count ends with a punch, grace or not
    }

    /// <summary>
    /// Tripling belongs to the animated path only: with the ads flag set but no duration, 100 stays
    /// "100$" and does not become 300.
    /// </summary>
    [Fact]
    public void The_same_label_without_animation_shows_the_plain_value()
    {
        using var f = GameFixture.Create();
        Db.Money.Value = 100;
        var (_, text, _) = Money(f, l => l._adsBtn = true);
        Assert.Equal("100$", text.Value);
    }

    [Fact]
    public void The_count_waits_for_its_delay_and_a_reenabled_label_counts_on_from_its_last_target()
    {
        using var f = GameFixture.Create();
        Db.Money.Value = 40;
        // Delay and duration are 0.25 s each, so a count ends 0.5 s after it begins. The first
        // step of 0.125 s falls in the delay, where nothing has been written yet, and the next
        // four reach 0.625 s.
        var (label, text, _) = Money(f, l => { l._numericAnimationDuration = 0.25f; l._numericAnimationDelay = 0.25f; });
        f.World.Step(0.125f);
        Assert.Equal("", text.Value);
        f.World.Step(4, 0.125f);
        Assert.Equal("40", text.Value);

        label.Entity.SetActive(false);
        // Changed while the label is inactive, so the new target is met only on enabling.
        Db.Money.Value = 80;
        label.Entity.SetActive(true);
        f.World.Step(3, 0.125f);
        // At 0.375 s the delay is over and the count is half-way in time. The lower bound of 40 is
        // the last target, and leaving out 80 proves that the count is still running.
        Assert.InRange(int.Parse(text.Value), 40, 79);
        f.World.Step(3, 0.125f);
        Assert.Equal("80", text.Value);
    }

    [Fact]
    public void A_numeric_animation_of_a_text_value_fails_with_its_text()
    {
        // With rethrow the label's exception reaches the test, where Assert.Throws can see it.
        using var f = GameFixture.Create(rethrow: true);
        var text = Ui.CreateText("T", Ui.CreateCanvas(f.World).Transform, "", 40, new Vector2(100, 40));
        // The whole batch is inside the lambda, its closing included, so the exception is caught
        // whether adding the component or ending the batch raises it.
        var ex = Assert.Throws<InvalidOperationException>(() =>
        {
            using (f.World.Batch())
            {
                var l = text.Entity.AddComponent<TextValueLabel>();
                l._label = text;
                l._numericAnimationDuration = 1f;
            }
        });
        Assert.Equal("If you want numeric animation, label also should be float or int!", ex.Message);
    }

    [Fact]
    public void A_disabled_label_stops_following_its_value()
    {
        using var f = GameFixture.Create();
        var text = Ui.CreateText("T", Ui.CreateCanvas(f.World).Transform, "", 40, new Vector2(100, 40));
        TextValueLabel l;
        using (f.World.Batch())
        {
            l = text.Entity.AddComponent<TextValueLabel>();
            l._label = text;
        }
        Assert.Equal("a", text.Value);
        l.Source.Value = "b";
        Assert.Equal("b", text.Value);
        l.Enabled = false;
        // No step is needed before the check: the previous change reached the text on assignment,
        // so an unchanged "b" means the label no longer listens.
        l.Source.Value = "c";
        Assert.Equal("b", text.Value);
    }
}

public class PollingLabelTests
{
    [Fact]
    public void The_level_label_shows_the_level_being_played_and_picks_up_a_change_after_a_tenth_of_a_second_only()
    {
        using var f = GameFixture.Create();
        var text = Ui.CreateText("Level", Ui.CreateCanvas(f.World).Transform, "", 40, new Vector2(100, 40));
        // The prefix is set before the batch closes, so the first draw already has it.
        using (f.World.Batch())
        {
            var l = text.Entity.AddComponent<LevelLabel>();
            l._label = text;
            l._preText = "Level ";
        }
        f.World.Step(1f / 60f);
        // The number shown is the passed levels plus one: none passed gives 1, and 4 passed gives
        // 5.
        Assert.Equal("Level 1", text.Value);
        CommonGameplayFacade._db!.PassedLevels.Value = 4;
        f.World.Step(0.1f);
        Assert.Equal("Level 5", text.Value);
        // A full second passes after this change and the text stays at 5, so the label does not
        // read the value again after its one late refresh.
        CommonGameplayFacade._db!.PassedLevels.Value = 5;
        f.World.Step(60, 1f / 60f);
        Assert.Equal("Level 5", text.Value);
    }

    [Fact]
    public void The_frame_rate_label_redraws_four_times_a_second()
    {
        using var f = GameFixture.Create();
        var text = Ui.CreateText("Fps", Ui.CreateCanvas(f.World).Transform, "", 40, new Vector2(100, 40));
        using (f.World.Batch())
        {
            var l = text.Entity.AddComponent<FPSLabel>();
            l._label = text;
        }
        // Drawn before the first frame (which started at 0.02 s), then every 0.25 s from then on.
        f.World.Step(0.02f);
        // The figure is one divided by the frame's length: 1 / 0.02 = 50. The frames that must not
        // redraw have other lengths, so a wrong redraw would show: 0.1 s would give 10 and 0.04 s
        // would give 25.
        Assert.Equal("50", text.Value);
        f.World.Step(0.1f);
        f.World.Step(0.1f);
        Assert.Equal("50", text.Value);
        f.World.Step(0.04f);
        Assert.Equal("50", text.Value); // 0.26 s: not yet
        f.World.Step(0.02f);
        Assert.Equal("50", text.Value); // 0.28 s: the frame of the second draw took 0.02 s
        f.World.Step(0.04f);
        Assert.Equal("50", text.Value);
        f.World.Step(0.25f);
        Assert.Equal("4", text.Value); // 0.57 s: the third draw (due at 0.52 s), in a frame of 0.25 s
    }

    [Fact]
    public void A_random_phrase_goes_to_each_text_and_without_a_text_it_fails_with_its_text()
    {
        using var f = GameFixture.Create(rethrow: true);
        var e = f.Entity("Tip");
        var screenText = e.AddComponent<ScreenText>();
        var text = e.AddComponent<Text>();
        using (f.World.Batch())
        {
            e.AddComponent<RandomPhraseLabel>()._phrases = new[] { "Run!", "Hide!" };
        }
        f.World.Step(1f / 60f);
        // The phrase is picked at random, so the check accepts either one. Both text components on
        // the entity have to receive a phrase.
        Assert.Contains(text.Value, new[] { "Run!", "Hide!" });
        Assert.Contains(screenText.Text, new[] { "Run!", "Hide!" });

        // This batch closes outside Assert.Throws: the missing text is reported on the first step,
        // not when the component is added.
        using (f.World.Batch())
        {
            f.Add<RandomPhraseLabel>("Bare")._phrases = new[] { "x" };
        }
        var ex = Assert.Throws<NullReferenceException>(() => f.World.Step(1f / 60f));
        Assert.Equal("text wanted to have default font", ex.Message);
    }
}

public class HudBarLabelTests
{
    [Fact]
    public void The_bar_labels_show_level_ups_and_progress_and_a_change_makes_no_string()
    {
        using var f = GameFixture.Create();
        GameProgress progress;
        Text ups, finish;
        using (f.World.Batch())
        {
            progress = f.Add<GameProgress>("Progress");
            // One level is supplied before the progress component starts.
            progress.levels = new[] { new LevelSO() };
            var canvas = Ui.CreateCanvas(f.World);
            ups = Ui.CreateText("Ups", canvas.Transform, "", 30, new Vector2(200, 40));
            finish = Ui.CreateText("Finish", canvas.Transform, "", 30, new Vector2(200, 40));
            var a = ups.Entity.AddComponent<HudBarLabel>();
            a._label = ups;
            a.kind = HudBarKind.LevelUps;
            var b = finish.Entity.AddComponent<HudBarLabel>();
            b._label = finish;
            b.kind = HudBarKind.Finish;
        }
        progress.level = 2;
        // 0.456 tells cutting from rounding: the label shows 45%, where rounding would give 46%.
        progress.totalXP = progress.needToFinish * 0.456f;
        f.World.Step(1f / 60f);
        Assert.Equal("升级 2/" + GameProgress.MaxLevel, ups.Value);
        Assert.Equal("进度 45%", finish.Value);
        // Twice the needed amount is held at 100%.
        progress.totalXP = progress.needToFinish * 2f;
        f.World.Step(1f / 60f);
        Assert.Equal("进度 100%", finish.Value);

        // Level-ups and progress go back and forth between figures of lengths the labels have shown.
        long bytes = Allocation.Quietest(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Cycles the level through 1, 2 and 3 and the progress through tenths from 0.1 to
                // 0.8, so values change each frame while the texts keep lengths already drawn
                // above.
                progress.level = 1 + i % 3;
                progress.totalXP = progress.needToFinish * (0.1f + 0.1f * (i % 8));
                f.World.Step(1f / 60f);
            }
        });
        Assert.Equal(0, bytes);
        // The last pass has i = 9, which leaves level 1. This shows that the labels were still
        // updating while nothing was allocated.
        Assert.Equal("升级 " + (1 + 9 % 3) + "/" + GameProgress.MaxLevel, ups.Value);
    }
}
