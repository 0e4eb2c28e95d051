using System.Numerics;
using AI;
using Kestrow;
using Kestrow.AI.Hunter;
using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Gathering;

public class AgentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>An agent with one state whose commentary the test chooses, counting its own ticks.</summary>
    private sealed class CountingAgent : AIBase
    {
        public int Ticks;
        public string Commentary = "";
        public string Extra = "";
        public LambdaState? Only;

        protected override void InitStateMachine()
        {
            _fsm = new StateMachine(0f);
            Only = new LambdaState(() => { }, Commentary);
            _fsm.SetState(Only);
        }

        protected override void Tick() => Ticks++;
        protected override string GetAdditionalFsmDebugInfo() => Extra;

        public Transform? Nearest(IEnumerable<Unit> units, float d, Func<Unit, bool> predicate) => GetNearest(units, d, predicate);
    }

    private sealed class NamelessState : AIState
    {
        public override void OnEnter() { }
        public override void Tick() { }
        public override void OnExit() { }
    }

    private static void Press(World w, Key key)
    {
        w.Input.BeginFrame();
        w.Input.SetKey(key, true);
        w.Step(Frame);
        w.Input.BeginFrame();
        w.Input.SetKey(key, false);
        w.Step(Frame);
    }

    private static GeneralAISettings Settings => GeneralAISettings.Instance!;

    [Theory]
    [InlineData(1f, 2f, 2)]     // at 1 s and 2 s: the first own tick waits for the game time to pass 0
    [InlineData(0.5f, 2f, 4)]
    [InlineData(-1f, 1f, 60)]   // every frame
    public void The_agents_own_tick_runs_every_tick_delay(float delay, float seconds, int expected)
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var agent = f.Add<CountingAgent>("Agent");
        agent.TickDelay = delay;
        w.Step(Frame);
        agent.Ticks = 0;
        int frames = (int)MathF.Round(seconds / Frame);
        w.Step(frames, Frame);
        Assert.InRange(agent.Ticks, expected - 1, expected);
    }

    [Fact]
    public void The_agent_stops_for_good_when_the_game_finishes()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var machine = f.Add<GameStateMachine>("GameStateMachine");
        machine._startState = CommonGameState.Running;
        var agent = f.Add<CountingAgent>("Agent");
        agent.TickDelay = -1f;
        w.Step(5, Frame);
        Assert.True(agent.Ticks > 0);
        machine.Push<WinState>();
        w.Step(Frame);
        int ticks = agent.Ticks;
        w.Step(10, Frame);
        Assert.False(agent.Enabled);
        Assert.Equal(ticks, agent.Ticks);
    }

    [Fact]
    public void With_the_framework_switched_off_no_agent_ticks()
    {
        using var f = GameFixture.Create();
        Settings.isAIEnabled = false;
        var agent = f.Add<CountingAgent>("Agent");
        agent.TickDelay = -1f;
        f.World.Step(10, Frame);
        Assert.Equal(0, agent.Ticks);
    }

    [Theory]
    [InlineData("Hunting", "", "Hunting")]
    [InlineData("Hunting", " · 3", "Hunting · 3")]
    [InlineData("", "", "LambdaState")]
    public void The_state_label_shows_the_commentary_or_the_class_name_and_the_extra_info(string commentary, string extra, string expected)
    {
        using var f = GameFixture.Create();
        Settings.fsmDebugEnabled = true;
        Settings.debugCanvasPrefab = ContentRegistry.AgentDebugCanvasTemplate;
        var e = f.Entity("Agent");
        CountingAgent agent;
        using (f.World.Batch())
        {
            agent = e.AddComponent<CountingAgent>();
            agent.Commentary = commentary;
            agent.Extra = extra;
        }
        f.World.Step(Frame);
        Assert.NotNull(agent.StateLabel);
        Assert.True(agent.StateLabel!.Transform.IsChildOf(agent.Transform));
        Assert.Equal(expected, agent.StateLabel.Value);
    }

    [Fact]
    public void A_state_without_commentary_is_named_by_the_last_part_of_its_class_name()
    {
        // A nested class's full name ends in "Outer+Inner": the last dot-separated part keeps both.
        Assert.Equal("AgentTests+NamelessState", AIBase.StateName(new NamelessState()));
        Assert.Equal("Idle", AIBase.StateName(new LambdaState(() => { }, "Idle")));
    }

    [Fact]
    public void A_missing_debug_canvas_template_is_reported_and_the_agent_still_runs()
    {
        using var f = GameFixture.Create();
        Settings.fsmDebugEnabled = true;
        Settings.debugCanvasPrefab = "No.Such.Canvas";
        var agent = f.Add<CountingAgent>("Agent");
        agent.TickDelay = -1f;
        f.World.Step(3, Frame);
        Assert.Null(agent.StateLabel);
        Assert.True(agent.Ticks > 0);
        Assert.Contains(f.Errors, e => e.Contains("No.Such.Canvas") && e.Contains("'Agent'"));
    }

    [Fact]
    public void GetNearest_returns_the_first_unit_in_order_strictly_within_reach_that_is_not_the_agent()
    {
        using var f = GameFixture.Create();
        var agent = f.Add<CountingAgent>("Agent");
        var self = agent.AddComponent<Enemy>();
        Unit Unit(string name, float x) { var e = f.Entity(name).At(new Vector3(x, 0, 0)); return e.AddComponent<Enemy>(); }
        var far = Unit("Far", 3f);
        var edge = Unit("Edge", 2f);
        var near = Unit("Near", 1f);
        var units = new Unit[] { self, edge, far, near };
        // The first in order, not the nearest; a unit exactly at the reach is out of it.
        Assert.Same(edge.Transform, agent.Nearest(units, 4f, _ => true));
        Assert.Same(near.Transform, agent.Nearest(units, 2f, _ => true));
        Assert.Same(near.Transform, agent.Nearest(units, 4f, u => u.Name != "Far" && u.Name != "Edge"));
        Assert.Null(agent.Nearest(units, 0.5f, _ => true));
    }

    [Fact]
    public void The_sample_agent_moves_between_its_states_on_its_keys_only()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var agent = f.Add<SampleAI>("Sample");
        w.Step(Frame);
        Assert.Same(agent.Idle, agent.CurrentState);
        Assert.NotNull(DevWatches.Get(SampleAI.IdleName));

        var steps = new (Key Key, LambdaState Expected)[]
        {
            (Key.I, agent.Idle), (Key.Y, agent.Idle), (Key.O, agent.Run), (Key.O, agent.Run), (Key.Y, agent.Rush),
            (Key.I, agent.Rush), (Key.Q, agent.Run), (Key.I, agent.Idle),
        };
        foreach (var (key, expected) in steps)
        {
            Press(w, key);
            Assert.Same(expected, agent.CurrentState);
        }
        Assert.NotNull(DevWatches.Get(SampleAI.RushName));
        Assert.Equal("Run", agent.Run.Commentary);
    }

    [Fact]
    public void A_lambda_state_built_without_a_callback_fails_when_that_callback_is_due()
    {
        var state = new LambdaState(null, () => { }, () => { }, "Broken");
        state.Tick();
        var e = Assert.Throws<InvalidOperationException>(() => state.OnEnter());
        Assert.Contains("Broken", e.Message);
        Assert.Contains("enter", e.Message);
    }

    private static (CharacterController Cc, Transform Agent, Transform Target) Walker(GameFixture f, Vector3 agentAt, Vector3 targetAt)
    {
        var agent = f.Entity("Walker").At(agentAt);
        var cc = agent.AddComponent<CharacterController>();
        var target = f.Entity("Target").At(targetAt);
        return (cc, agent.Transform, target.Transform);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(-1, -1f)]
    public void Moving_towards_a_target_faces_it_level_and_walks_forward_at_the_drawn_speed(int direction, float sign)
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var (cc, agent, target) = Walker(f, Vector3.Zero, new Vector3(0, 3, 10));
        var state = new MoveTowardsTargetState(agent, cc, () => target, new Vector2(2f, 2f), direction, "Walk");
        w.Step(Frame);
        state.OnEnter();
        Assert.Equal(2f, state.RunSpeed);
        var before = agent.Position;
        state.Tick();
        Assert.Equal(sign, agent.Forward.Z, 3);
        Assert.Equal(0f, agent.Forward.Y, 3);
        Assert.Equal(sign * 2f * w.Time.DeltaTime, agent.Position.Z - before.Z, 4);
        Assert.Equal(new Vector3(0, 0, sign * 2f), state.Velocity);
        state.OnExit();
        Assert.Equal(Vector3.Zero, state.Velocity);
    }

    [Fact]
    public void Moving_towards_asks_for_a_target_again_while_it_has_none()
    {
        using var f = GameFixture.Create();
        var w = f.World;
        var (cc, agent, target) = Walker(f, Vector3.Zero, new Vector3(5, 0, 0));
        Transform? current = null;
        int asked = 0;
        var state = new MoveTowardsTargetState(agent, cc, () => { asked++; return current; }, new Vector2(1f, 3f));
        w.Step(Frame);
        state.OnEnter();
        state.Tick();
        Assert.Equal(2, asked);
        Assert.Equal(Vector3.Zero, agent.Position);
        current = target;
        state.Tick();
        Assert.Same(target, state.Target);
        Assert.InRange(state.RunSpeed, 1f, 3f);
        Assert.True(agent.Position.X > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Facing_oneself_or_a_target_within_a_hundredth_fails(bool itself)
    {
        using var f = GameFixture.Create();
        var (cc, agent, target) = Walker(f, Vector3.Zero, new Vector3(0.005f, 0, 0));
        var state = new MoveTowardsTargetState(agent, cc, () => itself ? agent : target, new Vector2(1f, 1f));
        f.World.Step(Frame);
        state.OnEnter();
        Assert.Equal(MoveTowardsTargetState.FaceToYourselfMessage, Assert.Throws<InvalidOperationException>(() => state.Tick()).Message);
    }

    [Fact]
    public void A_body_driven_walker_moves_by_its_body_velocity_and_keeps_its_fall()
    {
        using var f = GameFixture.Create();
        var agent = f.Entity("Walker");
        var body = agent.AddComponent<Rigidbody>();
        var target = f.Entity("Target").At(new Vector3(10, 0, 0));
        var state = new MoveTowardsTargetState(agent.Transform, body, () => target.Transform, new Vector2(3f, 3f));
        f.World.Step(Frame);
        body.Velocity = new Vector3(0, -2f, 0);
        state.OnEnter();
        state.Tick();
        Assert.True(Vector3.Distance(new Vector3(3f, -2f, 0f), body.Velocity) < 1e-4f, $"velocity {body.Velocity}");
        state.OnExit();
        Assert.True(Vector3.Distance(new Vector3(0f, -2f, 0f), body.Velocity) < 1e-4f, $"velocity {body.Velocity}");
        state.Velocity = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(1, 1, 1), state.Velocity);
    }
}
