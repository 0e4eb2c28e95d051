/*
 * Pins down the contract of the game state machine: which pushes it accepts, what its history
 * remembers, and in which order subscribers hear a state. Most tests take the machine from the
 * facade, attach recording components or lambdas, push states and compare the exact list of calls.
 * The recorder's list is static and shared by all recording components, and it is cleared before
 * each test. Several tests run in both the normal and the optimized mode, because exceptions and
 * the removal of subscribers behave differently there. The last tests cover components that react
 * to states by switching entities on or off, or by registering with a hub.
 */
using Kestrow;
using Kestrow.Core;
using Kestrow.Utilities;

namespace Vandrel.Game.Tests.Core;

/// <summary>Records the state callbacks of a component as "name.Callback".</summary>
public class RecordingUser : GameStateMachineUser
{
    /// <summary>
    /// One list for all instances, so the order between different components can be compared. It
    /// outlives a world and has to be cleared between tests.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Runs after the win has been recorded, so whatever it sets off appears later in the list.
    /// </summary>
    public Action? OnWinExtra;
    public Action? OnRunExtra;

    public override void OnGameRun() { Calls.Add(Name + ".Run"); OnRunExtra?.Invoke(); }
    public override void OnGamePause() => Calls.Add(Name + ".Pause");
    public override void OnGameWin() { Calls.Add(Name + ".Win"); OnWinExtra?.Invoke(); }
    public override void OnGameLose() => Calls.Add(Name + ".Lose");
    public override void OnPostgame() => Calls.Add(Name + ".Postgame");
    public override void OnGameFinish() => Calls.Add(Name + ".Finish");
    public override void OnCustomStateA() => Calls.Add(Name + ".A");
    public override void OnCustomStateB() => Calls.Add(Name + ".B");
    public override void OnCustomStateC() => Calls.Add(Name + ".C");
}

/// <summary>Overrides the enable handler without the base: only its own registration counts.</summary>
public class OwnBindingUser : GameStateMachineUser
{
    /// <summary>
    /// The base handler is what binds the virtual callbacks. Without it OnGameWin below is never
    /// subscribed, and a call to it would show up as "Own.Win".
    /// </summary>
    protected override void OnEnabled() => On<WinState>(() => RecordingUser.Calls.Add(Name + ".OwnWin"));
    public override void OnGameWin() => RecordingUser.Calls.Add(Name + ".Win");
}

public class GameStateMachineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this empties the shared
    /// list before every one of them.
    /// </summary>
    public GameStateMachineTests() => RecordingUser.Calls.Clear();

    /// <summary>
    /// Gives a fresh state for each call, unlike the generic Push, which reuses an instance. An
    /// unknown name throws, so a typing error in the test data cannot pass unnoticed.
    /// </summary>
    private static GameState Make(string name) => name switch
    {
        "Running" => new RunningState(),
        "Pause" => new PauseState(),
        "Win" => new WinState(),
        "Lose" => new LoseState(),
        "SceneLoading" => new SceneLoading(),
        "A" => new CustomStateA(),
        "C" => new CustomStateC(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The last name in each sequence is the push to be refused. A second end state is refused
    /// directly after a win or a loss, running cannot repeat itself, and neither running nor a
    /// custom state may follow scene loading.
    /// </summary>
    [Theory]
    [InlineData("Win,Win", "WinState can't go after WinState")]
    [InlineData("Lose,Win", "WinState can't go after LoseState")]
    [InlineData("Win,Lose", "LoseState can't go after WinState")]
    [InlineData("SceneLoading,Running", "RunningState can't go after SceneLoading")]
    [InlineData("Running,SceneLoading,C", "CustomStateC can't go after SceneLoading")]
    [InlineData("Running,Running", "RunningState can't go after RunningState")]
    public void Refused_push_logs_the_message_and_changes_nothing(string sequence, string message)
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        var names = sequence.Split(',');
        for (int i = 0; i < names.Length - 1; i++) machine.Push(Make(names[i]));
        var lastBefore = machine.Last;
        int countBefore = machine.StatesForEditor.Count;
        int notified = 0;
        // The two-type form subscribes one callback to both states. The handlers are added only
        // after the allowed pushes, so any count above zero would come from the refused one.
        machine.On<WinState, LoseState>(() => notified++);
        machine.On<RunningState, CustomStateC>(() => notified++);

        machine.Push(Make(names[^1]));

        // Exactly one message is expected, which also proves that the pushes leading up to it were
        // accepted.
        Assert.Equal(new[] { message }, f.Errors);
        Assert.Same(lastBefore, machine.Last);
        Assert.Equal(countBefore, machine.StatesForEditor.Count);
        Assert.Equal(0, notified);
    }

    [Fact]
    public void Refused_push_with_safely_is_silent()
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        machine.Push<WinState>();
        // The push is still refused, as the count of one shows; the flag only suppresses the
        // error.
        machine.Push<WinState>(safely: true);
        Assert.Empty(f.Errors);
        Assert.Equal(1, machine.Count<WinState>());
    }

    /// <summary>
    /// The counterpart of the refused table. A custom state may repeat, running may follow a win
    /// directly, and a pause between two end states is enough to let the second one in.
    /// </summary>
    [Theory]
    [InlineData("C,C")]
    [InlineData("Win,Running")]
    [InlineData("Win,Pause,Lose")]
    [InlineData("Lose,Pause,Win")]
    [InlineData("Running,Pause,Running,SceneLoading")]
    public void Accepted_sequences_are_all_in_the_history(string sequence)
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        int notified = 0;
        machine.On<CustomStateC>(() => notified++);
        var names = sequence.Split(',');
        foreach (var n in names) machine.Push(Make(n));
        Assert.Empty(f.Errors);
        Assert.Equal(names.Length, machine.StatesForEditor.Count);
        // The handler runs once for each accepted push: twice for "C,C" and not at all for the
        // sequences without C.
        Assert.Equal(names.Count(n => n == "C"), notified);
    }

    [Fact]
    public void Win_pause_lose_counts_as_won_lost_and_finished()
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        machine.Push(new WinState());
        machine.Push(new PauseState());
        machine.Push(new LoseState());
        // These flags look at the whole history and not at the last state, so a win and a loss can
        // both be true at once.
        Assert.True(machine.IsGameFinished);
        Assert.True(machine.WasWin);
        Assert.True(machine.WasLose);
        Assert.True(machine.Last!.Is<LoseState>());
    }

    [Fact]
    public void Push_of_a_type_reuses_the_instance_pushed_first()
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        machine.Push<RunningState>();
        var first = machine.Last;
        machine.Push<PauseState>();
        machine.Push<RunningState>();
        // The generic push keeps one instance per type, so the history holds the same object
        // twice, with a pause in between, and both entries count.
        Assert.Same(first, machine.Last);
        Assert.Equal(2, machine.Count<RunningState>());
        Assert.Same(first, machine.GetLastOfType<RunningState>());
        Assert.Null(machine.GetLastOfType<WinState>());
    }

    [Fact]
    public void Is_matches_the_exact_type_only()
    {
        GameState s = new WinState();
        Assert.True(s.Is<WinState>());
        // A WinState is a GameState by inheritance, but Is compares the exact type, so asking for
        // the base type gives false.
        Assert.False(s.Is<GameState>());
        Assert.Equal("WinState", s.ToString());
    }

    /// <summary>
    /// None leaves the history empty, and Menu starts the game in the pause state.
    /// </summary>
    [Theory]
    [InlineData(CommonGameState.None, null)]
    [InlineData(CommonGameState.Running, typeof(RunningState))]
    [InlineData(CommonGameState.Menu, typeof(PauseState))]
    public void Start_state_is_pushed_before_the_first_frame(CommonGameState start, Type? expected)
    {
        using var f = GameFixture.Create();
        var machine = f.Add<GameStateMachine>("Machine");
        // Assigned after the component was added and still effective, because the start state is
        // pushed only when the first frame is stepped.
        machine._startState = start;
        var user = f.Add<RecordingUser>("User");
        Assert.True(machine.IsEmpty);
        f.World.Step(1f / 60f);
        if (expected == null)
        {
            Assert.True(machine.IsEmpty);
            Assert.Null(machine.Last);
        }
        else
        {
            Assert.IsType(expected, machine.Last);
            // The user was added after the machine but before the step, and it must hear the start
            // state once.
            Assert.Single(RecordingUser.Calls);
        }
    }

    [Fact]
    public void On_a_win_each_user_gets_win_then_finish_in_subscription_order()
    {
        using var f = GameFixture.Create();
        f.Add<RecordingUser>("A");
        f.Add<RecordingUser>("B");
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        // Win and finish are not two separate rounds over all users. Each user's pair of
        // subscriptions sits together, so A is done with both before B hears of the win.
        Assert.Equal(new[] { "A.Win", "A.Finish", "B.Win", "B.Finish" }, RecordingUser.Calls);
    }

    [Fact]
    public void On_a_loss_each_user_gets_lose_then_finish()
    {
        using var f = GameFixture.Create();
        f.Add<RecordingUser>("A");
        f.Add<RecordingUser>("B");
        CommonGameplayFacade._stateMachine!.Push(new LoseState());
        Assert.Equal(new[] { "A.Lose", "A.Finish", "B.Lose", "B.Finish" }, RecordingUser.Calls);
    }

    [Fact]
    public void Binding_covers_every_state_with_its_callback()
    {
        using var f = GameFixture.Create();
        f.Add<RecordingUser>("U");
        var machine = CommonGameplayFacade._stateMachine!;
        machine.Push(new RunningState());
        machine.Push(new PauseState());
        machine.Push(new CustomStateA());
        machine.Push(new CustomStateB());
        machine.Push(new CustomStateC());
        // Scene loading arrives as the postgame callback. None of the six states here triggers the
        // finish callback, which comes only with a win or a loss.
        machine.Push(new SceneLoading());
        Assert.Equal(new[] { "U.Run", "U.Pause", "U.A", "U.B", "U.C", "U.Postgame" }, RecordingUser.Calls);
    }

    [Fact]
    public void A_user_that_skips_the_base_enable_gets_only_its_own_registration()
    {
        using var f = GameFixture.Create();
        f.Add<OwnBindingUser>("Own");
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        Assert.Equal(new[] { "Own.OwnWin" }, RecordingUser.Calls);
    }

    [Fact]
    public void A_push_from_a_callback_completes_its_own_pass_before_the_outer_pass_goes_on()
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        var calls = new List<string>();
        // The inner push runs to its end inside this callback. P1 is therefore recorded before R2,
        // and by the time R2 is called the last state is already the pause, not the running state
        // it is being told about.
        machine.On<RunningState>(() => { calls.Add("R1"); machine.Push(new PauseState()); });
        machine.On<PauseState>(() => calls.Add("P1"));
        machine.On<RunningState>(() => calls.Add("R2"));
        machine.Push(new RunningState());
        Assert.Equal(new[] { "R1", "P1", "R2" }, calls);
        Assert.IsType<PauseState>(machine.Last);
    }

    [Fact]
    public void A_subscriber_added_during_a_pass_is_called_in_the_same_pass()
    {
        using var f = GameFixture.Create();
        var machine = CommonGameplayFacade._stateMachine!;
        var calls = new List<string>();
        machine.On<WinState>(() =>
        {
            calls.Add("first");
            // The new handler is added behind "second", and the pass that is under way still
            // reaches it. It is called once, since "first" runs only once in the pass.
            machine.On<WinState>(() => calls.Add("late"));
        });
        machine.On<WinState>(() => calls.Add("second"));
        machine.Push(new WinState());
        Assert.Equal(new[] { "first", "second", "late" }, calls);
    }

    [Fact]
    public void A_component_enabled_by_a_callback_hears_the_same_state()
    {
        using var f = GameFixture.Create();
        var hidden = f.Entity("Hidden");
        // Deactivated before the component is added, so the recorder does not subscribe until the
        // trigger's callback activates its entity.
        hidden.SetActive(false);
        hidden.AddComponent<RecordingUser>();
        var trigger = f.Add<RecordingUser>("Trigger");
        trigger.OnWinExtra = () => hidden.SetActive(true);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        // The hidden component subscribes while the win is being announced and lands behind the
        // trigger's finish callback, so it hears both win and finish in the same pass.
        Assert.Equal(new[] { "Trigger.Win", "Trigger.Finish", "Hidden.Win", "Hidden.Finish" }, RecordingUser.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_throwing_callback_is_logged_and_the_pass_goes_on_only_outside_the_optimized_mode(bool optimized)
    {
        // The flag selects the optimized mode, where subscribers are called without the error
        // handling that protects the rest of the pass.
        using var f = GameFixture.Create(optimized);
        var machine = CommonGameplayFacade._stateMachine!;
        var calls = new List<string>();
        var thrower = f.Entity("Thrower");
        // The entity passed as the owner is what lets the log name 'Thrower' in its message.
        machine.On<WinState>(() => throw new InvalidOperationException("boom"), thrower);
        machine.On<WinState>(() => calls.Add("after"));

        if (optimized)
        {
            // In the optimized mode the exception leaves Push itself: the second subscriber is not
            // reached and nothing is logged.
            Assert.Throws<InvalidOperationException>(() => machine.Push(new WinState()));
            Assert.Empty(calls);
            Assert.Empty(f.Errors);
        }
        else
        {
            machine.Push(new WinState());
            Assert.Equal(new[] { "after" }, calls);
            var error = Assert.Single(f.Errors);
            Assert.Contains("WinState subscriber", error);
            Assert.Contains("on 'Thrower' failed: InvalidOperationException: boom", error);
        }
        // Holds in both modes, so the state enters the history before the subscribers are called,
        // and a throwing one does not undo it.
        Assert.True(machine.WasWin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_and_enabling_a_user_again(bool optimized)
    {
        using var f = GameFixture.Create(optimized);
        var entity = f.Entity("Soldier");
        entity.AddComponent<RecordingUser>();
        // Two recorders share one entity and therefore one name, so the number of entries tells
        // how many of them were called.
        var second = entity.AddComponent<RecordingUser>();
        var machine = CommonGameplayFacade._stateMachine!;

        second.Enabled = false;
        machine.Push(new RunningState());
        if (optimized)
        {
            // The removal drops every subscription of the entity, the still-enabled component's too.
            Assert.Empty(RecordingUser.Calls);
            Assert.Contains("Remove: Soldier", f.Infos);
        }
        else
        {
            // Outside the optimized mode disabling removes no subscription, so the disabled
            // component is called as well and the entry appears twice.
            Assert.Equal(new[] { "Soldier.Run", "Soldier.Run" }, RecordingUser.Calls);
            Assert.DoesNotContain(f.Infos, l => l.StartsWith("Remove:"));
        }

        RecordingUser.Calls.Clear();
        second.Enabled = true;
        // Repeated toggling would pile up subscriptions if enabling added a set each time without
        // a check or a removal before it.
        for (int i = 0; i < 3; i++) { second.Enabled = false; second.Enabled = true; }
        machine.Push(new PauseState());
        // Optimized: exactly one fresh set for the entity. Otherwise both components kept their one set each,
        // however often the second was enabled again.
        Assert.Equal(optimized ? 1 : 2, RecordingUser.Calls.Count);
    }

    [Fact]
    public void A_callback_that_deactivates_its_own_entity_does_not_skip_the_subscribers_behind_it()
    {
        using var f = GameFixture.Create(optimized: true);
        var a = f.Add<RecordingUser>("A");
        f.Add<RecordingUser>("B");
        f.Add<RecordingUser>("C");
        // Deactivating the entity removes its subscriptions while the pass is walking over them,
        // which shifts the later ones forward. The pass has to allow for that, or B's win callback
        // would be jumped over.
        a.OnWinExtra = () => a.Entity.SetActive(false);
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        // A's own finish callback went with its entity's subscriptions; B and C behind it still hear everything.
        Assert.Equal(new[] { "A.Win", "B.Win", "B.Finish", "C.Win", "C.Finish" }, RecordingUser.Calls);
        // Each recorder holds two subscriptions for a win, one for the win and one for the finish.
        // Three recorders make six, and A's two are gone.
        Assert.Equal(4, CommonGameplayFacade._stateMachine!.SubscriberCount<WinState>());
    }

    [Fact]
    public void Remove_subscriber_with_no_owner_only_logs()
    {
        using var f = GameFixture.Create(optimized: true);
        var machine = CommonGameplayFacade._stateMachine!;
        int called = 0;
        machine.On<WinState>(() => called++);
        // A null owner matches nothing, not even the subscription above that was made without an
        // owner.
        machine.RemoveSubscriber(null);
        machine.Push(new WinState());
        Assert.Equal(1, called);
        Assert.Contains("Remove: null", f.Infos);
    }

    [Fact]
    public void Set_activity_switches_after_the_notification_even_with_zero_delay()
    {
        using var f = GameFixture.Create();
        var panel = f.Entity("WinPanel");
        panel.SetActive(false);
        var setter = f.Add<SetActivityOnGameState>("Setter");
        // The null entry in front checks that an empty slot in the list is passed over and the
        // panel behind it is still switched.
        setter._onWin = new List<Entity?> { null, panel };
        CommonGameplayFacade._stateMachine!.Push(new WinState());
        // Push has returned and the panel is still inactive; the switch waits for the next frame.
        Assert.False(panel.ActiveSelf);
        f.World.Step(1f / 60f);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// GameFinish also reacts to a loss, while Lose ignores a win. The expected value is whether
    /// the entity is still active right after the push, without a frame being stepped.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.GameState.Win, "Win", false)]
    [InlineData(SwitchOff.GameState.GameFinish, "Lose", false)]
    [InlineData(SwitchOff.GameState.Lose, "Win", true)]
    [InlineData(SwitchOff.GameState.Running, "Running", false)]
    public void Switch_off_deactivates_its_entity_on_its_state(SwitchOff.GameState on, string pushed, bool staysActive)
    {
        using var f = GameFixture.Create();
        var s = f.Add<SwitchOff>("Hud");
        s._on = on;
        CommonGameplayFacade._stateMachine!.Push(Make(pushed));
        Assert.Equal(staysActive, s.Entity.ActiveSelf);
    }

    [Fact]
    public void Pausables_member_registers_with_a_hub_created_on_demand()
    {
        using var f = GameFixture.Create();
        var member = f.Add<PausablesMember>("Crate");
        Assert.Contains(member, PausablesHub.Registered);
        // No hub was added by the test. The suffix in the name marks the entity as one created at
        // run time by the registration of the first member.
        Assert.NotNull(f.World.FindEntity("PausablesHub" + LazySugar.RuntimeSuffix));
        f.World.DestroyImmediate(member.Entity);
        // The list is checked after this update, by which time a destroyed member must no longer
        // be registered.
        f.World.FindFirst<PausablesHub>()!.UpdatePausablesActivityAccordingToState();
        Assert.Empty(PausablesHub.Registered);
    }
}
