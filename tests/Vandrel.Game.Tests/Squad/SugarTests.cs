/*
 * Checks the AirBattleSugar helpers for rewinding tweens, mapping ranges and measuring angles.
 * Only the tween test needs a world, because time has to pass for it.
 */
using System.Numerics;
using Kestrow;

namespace Vandrel.Game.Tests.Squad;

public class SugarTests
{
    [Fact]
    public void KillTo0_puts_a_running_tween_back_to_its_start_and_a_missing_one_is_left_alone()
    {
        using var f = GameFixture.Create();
        // An empty handle is accepted and comes back inactive.
        Assert.False(AirBattleSugar.KillTo0(Tween.None).IsActive);
        var t = f.Entity("Thing").Transform;
        var tween = f.World.Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        // Half of a one-second linear move, so the object is near X = 5 when the tween is killed.
        f.World.Step(30, 1f / 60f);
        Assert.True(t.Position.X > 4f);
        var result = AirBattleSugar.KillTo0(tween);
        Assert.False(result.IsActive);
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.Zero, t.Position);
        // Another half second shows that the killed tween no longer moves the object.
        f.World.Step(30, 1f / 60f);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    /// <summary>
    /// Input outside the range is clamped first: 15 counts as 10 and gives 100. An empty range of 2
    /// to 2 gives the output minimum, and a falling output range works too.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(3f, 2f, 2f, 10f, 20f, 10f)]
    [InlineData(7.5f, 5f, 10f, 1f, -1f, 0f)]
    public void DoubleLerp_clamps_then_maps(float data, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        Assert.Equal(expected, AirBattleSugar.DoubleLerp(data, new Vector2(inMin, inMax), new Vector2(outMin, outMax)), 4);
    }

    [Fact]
    public void AngleBetween360_needs_both_transforms()
    {
        var ex = Assert.Throws<ArgumentNullException>(() => AirBattleSugar.AngleBetween360(null, null));
        // ParamName carries the method's name, not that of a parameter.
        Assert.Equal("AngleBetween360", ex.ParamName);
    }

    [Fact]
    public void AngleBetween360_straight_up_is_a_full_turn()
    {
        // Straight up is reported as 360 and not as 0.
        Assert.Equal(360f, AirBattleSugar.AngleBetween360(Vector3.Zero, Vector3.UnitY), 3);
        float right = AirBattleSugar.AngleBetween360(Vector3.Zero, Vector3.UnitX);
        float left = AirBattleSugar.AngleBetween360(Vector3.Zero, -Vector3.UnitX);
        // Left and right are 90 and 270 in either order; the test does not fix which side is
        // which.
        Assert.Equal(360f, right + left, 2);
        Assert.Equal(90f, MathF.Min(right, left), 2);
    }
}
