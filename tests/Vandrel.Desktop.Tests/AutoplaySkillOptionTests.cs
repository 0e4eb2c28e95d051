/*
 * Checks how CommandLine.Parse reads the skill: naming one turns the built-in player on without
 * --autoplay, and --autoplay alone gives Normal.
 */
using Vandrel.Desktop.Host;

namespace Vandrel.Desktop.Tests;

/// <summary>The built-in player's skill on the command line.</summary>
public class AutoplaySkillOptionTests
{
    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoplaySkill.Normal)]
    [InlineData(new[] { "--autoplay-skill", "weak" }, AutoplaySkill.Weak)]
    [InlineData(new[] { "--autoplay-skill", "normal", "--headless" }, AutoplaySkill.Normal)]
    public void The_skill_implies_the_built_in_player(string[] args, AutoplaySkill skill)
    {
        var o = CommandLine.Parse(args);
        Assert.True(o.Autoplay);
        Assert.Equal(skill, o.AutoplaySkill);
    }

    /// <summary>
    /// "WEAK" differs from the accepted "weak" in case alone, so skill names must match exactly.
    /// The message has to repeat the value as typed.
    /// </summary>
    [Theory]
    [InlineData("strong")]
    [InlineData("WEAK")]
    public void An_unknown_skill_is_refused_naming_the_value(string value)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--autoplay-skill", value }));
        Assert.Contains(value, ex.Message);
    }
}
