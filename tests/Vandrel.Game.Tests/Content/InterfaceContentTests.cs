/*
 * Checks the authored interface content in a real world: the tween and coin assets, the demo scene
 * and the characters used by scene texts. Each test creates its own game fixture, loads what it
 * needs and inspects the resulting components. The demo test also follows the stored money across
 * a scene change, and the font test collects every unregistered character before it fails, so one
 * run names them all.
 */
using Kestrow.Animations;
using Kestrow.Databases;
using Kestrow.UI;
using Kestrow.Utilities;
using Kestrow.Utils;

namespace Vandrel.Game.Tests.Content;

public class InterfaceContentTests
{
    [Fact]
    public void The_content_brings_the_tween_presets_the_bunch_tuning_and_the_flying_coin()
    {
        using var f = GameFixture.Create();
        var tweens = TweenSettings.Instance;
        Assert.NotNull(tweens);
        Assert.NotNull(tweens!.UIShake);
        Assert.NotNull(tweens.GameplayShake);
        var bunch = CoreSettings.Active.defaultBunchData;
        Assert.NotNull(bunch);
        Assert.True(bunch!.count.X >= 1 && bunch.count.Y >= bunch.count.X);
        // The pool must cover the upper bound of the count range, since count.Y is the largest
        // bunch that can be asked for.
        Assert.True(ContentRegistry.FlyingCoinPool.size >= bunch.count.Y, "a whole bunch fits in the pool");

        var coin = f.World.Instantiate(ContentRegistry.FlyingCoinTemplate);
        Assert.NotNull(coin.GetComponent<FlyingUIPoolMember>());
        Assert.NotNull(coin.GetComponent<UiRect>());
        Assert.Equal(BuiltInSprites.Coin, coin.GetComponent<Image>()!.Sprite);
        Assert.Equal(BuiltInSprites.Coin, UiSystem.For(f.World).Sprites.InlineSpriteName(0));
    }

    [Fact]
    public void The_interface_demo_plays_without_a_complaint_and_gives_the_money_back_when_it_ends()
    {
        using var f = GameFixture.Create();
        f.World.Preferences.SetInt(GameProgressionDatabase.MoneyKey, 17);
        // An empty scene to switch to, because the demo returns the money only when its own scene
        // is left.
        f.World.Scenes.Add("After", _ => { });
        f.World.Scenes.LoadNow(ContentRegistry.InterfaceDemoScene);
        float most = 0f;
        for (int i = 0; i < 60 * 11; i++)
        {
            f.World.Step(1f / 60f);
            // The peak is kept instead of the final value, so the check does not depend on what
            // the balance is when the 660 frames are over.
            most = MathF.Max(most, CommonGameplayFacade._db!.Money.Value);
        }
        // The stored 17 plus rewards of 40 and 150 makes 207 the least acceptable peak.
        Assert.True(most >= 17 + 40 + 150, $"the demo's rewards arrived (most {most})");
        Assert.Empty(f.Errors);
        Assert.Empty(f.Logs.Lines(LogLevel.Warning));

        f.World.Scenes.LoadNow("After");
        Assert.Equal(17, f.World.Preferences.GetInt(GameProgressionDatabase.MoneyKey, -1));
    }

    /// <summary>
    /// The window loads its font with the registered characters when it opens; a text that brings a
    /// character nobody registered makes it load the font again in the middle of play.
    /// </summary>
    [Theory]
    [InlineData(ContentRegistry.LaunchSceneName)]
    [InlineData(ContentRegistry.LevelSceneName)]
    [InlineData(ContentRegistry.SdkTestSceneName)]
    [InlineData(ContentRegistry.GatheringScene)]
    public void Every_authored_text_of_a_scene_has_its_characters_registered_for_the_font(string scene)
    {
        using var f = GameFixture.Create();
        f.World.Scenes.LoadNow(scene);
        f.World.Step(1f / 60f);
        var missing = new List<string>();
        foreach (var text in f.World.FindAll<Text>(includeInactive: true))
        {
            var value = text.Value;
            for (int i = 0; i < value.Length; i++)
            {
                int cp = char.ConvertToUtf32(value, i);
                // A character outside the basic plane takes two chars, and ConvertToUtf32 has
                // already read both. Without the extra step the next pass would start on the lone
                // low half and throw; a pair at index 0 continues at index 2.
                if (char.IsHighSurrogate(value[i])) i++;
                if (cp >= 127 && !InterfaceCharacters.Contains(cp)) missing.Add($"'{char.ConvertFromUtf32(cp)}' of '{value}' ({text.Entity.Name})");
            }
        }
        Assert.Empty(missing);
    }
}
