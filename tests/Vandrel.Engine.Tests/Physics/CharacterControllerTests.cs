/*
 * Exercises a character controller through its per-frame move call: distance covered and velocity
 * reported, sliding and stopping on bounded ground, and rejection of bad input. Each test makes
 * its own world, places a walker in it and reads the result from the walker's transform. Only the
 * sliding test sets walkable areas.
 */
using System.Numerics;
using static Vandrel.Engine.Tests.Navigation.NavTestKit;

namespace Vandrel.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static CharacterController Walker(World w, Vector3 at)
    {
        var e = w.CreateEntity("walker", at);
        return e.AddComponent<CharacterController>();
    }

    [Fact]
    public void A_move_covers_the_speed_times_the_frame_and_keeps_the_height()
    {
        var w = NewWorld();
        var cc = Walker(w, new Vector3(0, 1.5f, 0));
        w.Step(Dt);
        // The upward speed of 7 must be dropped: height stays at 1.5 and the reported vertical
        // velocity is 0.
        cc.SimpleMove(new Vector3(3f, 7f, -1f));
        Assert.Equal(3f * w.Time.DeltaTime, cc.Transform.Position.X, 5);
        Assert.Equal(-1f * w.Time.DeltaTime, cc.Transform.Position.Z, 5);
        Assert.Equal(1.5f, cc.Transform.Position.Y);
        Assert.Equal(3f, cc.Velocity.X, 3);
        Assert.Equal(0f, cc.Velocity.Y);
        Assert.True(cc.IsGrounded);

        // Standing still has to be reported too, not the velocity of the move before.
        cc.SimpleMove(Vector3.Zero);
        Assert.Equal(Vector3.Zero, cc.Velocity);
    }

    [Fact]
    public void A_walker_slides_along_an_obstacle_and_stops_at_the_edge_of_the_surface()
    {
        var w = NewWorld();
        NavWorld.Of(w).SetWalkableAreas(new NavArea(Vector3.Zero, 10f, 10f));
        Obstacle(w, new Vector3(0, 0, 2), new Vector3(4, 1, 1));
        var cc = Walker(w, Vector3.Zero);
        w.Step(Dt);
        for (int i = 0; i < 60; i++)
        {
            // Sixty frames are one second, so an unhindered walker would reach Z = 3, beyond the
            // obstacle centred at Z = 2, with 0.3 of sideways travel.
            cc.SimpleMove(new Vector3(0.3f, 0, 3f));
            w.Step(Dt);
        }
        var nav = NavWorld.Of(w);
        Assert.True(nav.IsWalkable(cc.Transform.Position), $"on walkable ground, at {cc.Transform.Position}");
        Assert.True(cc.Transform.Position.Z < 2f);
        Assert.True(cc.Transform.Position.X > 0.2f, "slid sideways along the obstacle");

        for (int i = 0; i < 300; i++)
        {
            // Five seconds at speed 5 would cover 25 units, far past the edge at X = -5.
            cc.SimpleMove(new Vector3(-5f, 0, 0));
            w.Step(Dt);
        }
        Assert.InRange(cc.Transform.Position.X, -5.01f, -4.5f);
    }

    [Fact]
    public void A_speed_that_is_not_finite_is_refused()
    {
        var w = NewWorld();
        var cc = Walker(w, Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => cc.SimpleMove(new Vector3(float.NaN, 0, 0)));
        Assert.Contains("walker", e.Message);
        Assert.Equal(Vector3.Zero, cc.Transform.Position);
    }
}
