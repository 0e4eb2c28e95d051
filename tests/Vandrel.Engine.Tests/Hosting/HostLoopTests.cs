namespace Vandrel.Engine.Tests.Hosting;

public class HostLoopTests
{
    /// <summary>Records, per frame, the order in which the loop's parts saw it.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnUpdate() => Seen.Add($"update:{World.Input.GetKey(Key.Up)}");
    }

    [Fact]
    public void A_frame_clears_input_then_runs_the_sources_in_order_then_steps_then_the_observers()
    {
        var world = new World();
        var probe = world.CreateEntity("Probe").AddComponent<Probe>();
        var loop = new HostLoop(world)
            .AddInput(input => { probe.Seen.Add($"devices:{input.GetKey(Key.Up)}"); input.SetKey(Key.Up, true); })
            .AddInput(input => probe.Seen.Add($"player:{input.GetKey(Key.Up)}"))
            .AfterFrame(l => probe.Seen.Add($"after:{l.Frames}"));

        loop.Frame(1f / 60f);
        loop.Frame(1f / 60f);

        // The key set by the first source is seen by the later source and the step of the same frame; the
        // next frame's sources write on top of the previous frame's held state.
        Assert.Equal(new[]
        {
            "devices:False", "player:True", "update:True", "after:1",
            "devices:True", "player:True", "update:True", "after:2",
        }, probe.Seen);
        Assert.Equal(2, loop.Frames);
    }

    [Fact]
    public void Run_stops_when_the_game_asks_to_quit_and_RunUntil_says_whether_the_condition_came()
    {
        var world = new World();
        var loop = new HostLoop(world).AfterFrame(l => { if (l.Frames == 3) l.World.Device.Quit(); });
        Assert.Equal(3, loop.Run(10, 0.1f));

        var other = new HostLoop(new World());
        Assert.True(other.RunUntil(() => other.Frames == 4, 10, 0.1f));
        Assert.Equal(4, other.Frames);
        Assert.False(other.RunUntil(() => false, 5, 0.1f));
        Assert.Equal(9, other.Frames);
    }
}
