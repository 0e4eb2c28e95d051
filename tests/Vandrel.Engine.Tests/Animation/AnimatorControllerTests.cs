/*
 * Tests how an AnimatorController moves an Animator between states through floats, bools, triggers
 * and integers. Most tests build the ready-made character controller through Character(), evaluate
 * once to settle in the default state, set parameters and then advance time with Frames.
 * Parameters take effect on a later evaluation, so the order of setting, evaluating and asserting
 * matters. The last tests cover wrong parameter names and transitions that are refused while the
 * controller is being built.
 */
namespace Vandrel.Engine.Tests.Animation;

public class AnimatorControllerTests
{
    /// <summary>
    /// Gives each test its own fixture and controller, with an attack of 0.3 seconds that is over
    /// well within the longer runs below.
    /// </summary>
    private static (AnimationFixture f, AnimatorController c) Character()
    {
        var f = new AnimationFixture();
        var c = AnimatorController.Character(AnimationClip.Idle(), AnimationClip.Run(), AnimationClip.Dance(),
            AnimationClip.Death(), AnimationClip.Attack(length: 0.3f));
        f.Animator.Controller = c;
        return (f, c);
    }

    /// <summary>
    /// Advances the animator directly, without a world step; ten frames at the default delta make
    /// half a second.
    /// </summary>
    private static void Frames(Animator a, int n, float dt = 0.05f)
    {
        for (int i = 0; i < n; i++) a.Evaluate(dt);
    }

    [Fact]
    public void The_layer_starts_in_its_default_state()
    {
        var (f, _) = Character();
        f.Animator.Evaluate(0.05f);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
        Assert.False(f.Animator.IsInTransition());
    }

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(0.1f, "Idle")]
    [InlineData(0.11f, "Run")]
    [InlineData(4f, "Run")]
    public void Speed_above_a_tenth_runs_otherwise_idles(float speed, string expected)
    {
        var (f, _) = Character();
        f.Animator.Evaluate(0.05f);
        // The comparison is strict: 0.1 stays in Idle and 0.11 is enough for Run.
        f.Animator.SetFloat("Speed", speed);
        Frames(f.Animator, 10);
        Assert.Equal(expected, f.Animator.GetCurrentStateName());

        // Speed 0 must lead back from Run, and must change nothing in the cases that never left
        // Idle.
        f.Animator.SetFloat("Speed", 0f);
        Frames(f.Animator, 10);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Dance_follows_its_bool_with_a_half_second_fade()
    {
        var (f, _) = Character();
        f.Animator.Evaluate(0.05f);
        f.Animator.SetBool("Dance", true);
        // Half of the fade has passed, 0.25 of 0.5 seconds, so Dance weighs 0.5. The current state
        // is already named after the target of the fade.
        f.Animator.Evaluate(0.25f);
        Assert.Equal("Dance", f.Animator.GetCurrentStateName());
        Assert.Equal(0.5f, f.Animator.GetWeight("Dance"), 3);
        // The second quarter second completes the fade and brings the weight to 1.
        f.Animator.Evaluate(0.25f);
        Assert.Equal(1f, f.Animator.GetWeight("Dance"), 3);
        Assert.True(f.Animator.GetBool("Dance"));

        f.Animator.SetBool("Dance", false);
        Frames(f.Animator, 10);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires_once()
    {
        var (f, _) = Character();
        int entered = 0;
        f.Animator.Evaluate(0.05f);
        f.Animator.SetTrigger("Attack");
        Assert.True(f.Animator.IsTriggerSet("Attack"));

        string? last = null;
        // Forty frames are two seconds, several times the length of the attack, so a trigger that
        // stayed set would enter the state again.
        for (int i = 0; i < 40; i++)
        {
            f.Animator.Evaluate(0.05f);
            var now = f.Animator.GetCurrentStateName();
            // Counts only the change into Attack, not each frame spent in it.
            if (now == "Attack" && last != "Attack") entered++;
            last = now;
        }
        Assert.Equal(1, entered);
        Assert.False(f.Animator.IsTriggerSet("Attack"));
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Reactivating_the_entity_starts_the_controller_over()
    {
        var (f, _) = Character();
        f.World.Step(1f / 60f);
        f.Animator.SetBool("Dance", true);
        // Forty steps of a sixtieth are about 0.67 seconds, longer than the half-second fade into
        // Dance.
        f.World.Step(40, 1f / 60f);
        Assert.Equal("Dance", f.Animator.GetCurrentStateName());
        // No step runs between the two calls, so the reset has to come from the switching itself
        // and not from time spent inactive.
        f.Character.SetActive(false);
        f.Character.SetActive(true);
        f.World.Step(1f / 60f);
        // The parameter must fall back too; if Dance stayed true, the restarted controller would
        // head for the dance again.
        Assert.False(f.Animator.GetBool("Dance"));
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void ResetTrigger_cancels_a_trigger_before_it_fires()
    {
        var (f, _) = Character();
        f.Animator.Evaluate(0.05f);
        f.Animator.SetTrigger("Attack");
        // No evaluation happens between set and reset, so no transition has had a chance to use
        // the trigger.
        f.Animator.ResetTrigger("Attack");
        Frames(f.Animator, 5);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Death_is_final_even_when_other_any_state_conditions_hold()
    {
        var (f, _) = Character();
        f.Animator.Evaluate(0.05f);
        f.Animator.SetTrigger("Die");
        Frames(f.Animator, 5);
        Assert.Equal("Death", f.Animator.GetCurrentStateName());

        // Each of these would lead out of Idle; all are set at once to show that Death has no way
        // out.
        f.Animator.SetBool("Dance", true);
        f.Animator.SetTrigger("Attack");
        f.Animator.SetFloat("Speed", 3f);
        Frames(f.Animator, 40);
        Assert.Equal("Death", f.Animator.GetCurrentStateName());
        // After two more seconds the time stands at exactly 1: the clip holds its end and neither
        // loops nor runs past it.
        Assert.Equal(1f, f.Animator.GetNormalizedTime());
    }

    [Fact]
    public void Playing_a_state_clip_directly_keeps_the_controller_transitions_working()
    {
        var f = new AnimationFixture();
        var idle = AnimationClip.Idle();
        var run = AnimationClip.Run();
        f.Animator.Controller = AnimatorController.Character(idle, run);
        // The clip is matched to the state that owns it, so the state name is right even before
        // the first evaluation.
        f.Animator.Play(run);
        Assert.Equal("Run", f.Animator.GetCurrentStateName());
        Frames(f.Animator, 10);                                   // Speed is 0: the Run state's own transition leads back
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Integer_conditions_compare_with_their_threshold()
    {
        var f = new AnimationFixture();
        var c = new AnimatorController("Weapons").AddParameter("Weapon", AnimatorParameterType.Int);
        var unarmed = c.AddState("Unarmed", AnimationClip.Idle());
        var rifle = c.AddState("Rifle", AnimationClip.Idle("HoldRifle"));
        // Fades of zero length switch at once, so two frames are enough to see each change.
        c.AddTransition(unarmed, rifle, 0f, AnimatorCondition.Equal("Weapon", 2));
        c.AddTransition(rifle, unarmed, 0f, AnimatorCondition.NotEqual("Weapon", 2));
        f.Animator.Controller = c;

        // 1 is not 2, so the Equal condition fails and the state stays Unarmed.
        f.Animator.SetInteger("Weapon", 1);
        Frames(f.Animator, 2);
        Assert.Equal("Unarmed", f.Animator.GetCurrentStateName());
        f.Animator.SetInteger("Weapon", 2);
        Frames(f.Animator, 2);
        Assert.Equal("Rifle", f.Animator.GetCurrentStateName());
        Assert.Equal(2, f.Animator.GetInteger("Weapon"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_log_one_warning_each_and_change_nothing()
    {
        var (f, _) = Character();
        // The misspelt name is used three times, twice to set and once to read, yet only one
        // warning may name it.
        f.Animator.SetFloat("Sped", 1f);
        f.Animator.SetFloat("Sped", 2f);
        Assert.Equal(0f, f.Animator.GetFloat("Sped"));
        // Speed is a float, so both the bool and the trigger call are of the wrong type. They
        // share a single warning, and the value stays 0.
        f.Animator.SetBool("Speed", true);
        f.Animator.SetTrigger("Speed");
        // A correct call as a counterexample: it must not be warned about.
        f.Animator.SetTrigger("Die");

        Assert.Equal(1, f.Warnings("'Sped'"));
        Assert.Equal(1, f.Warnings("'Speed'"));
        Assert.Equal(0f, f.Animator.GetFloat("Speed"));
        Assert.Equal(0, f.Warnings("'Die'"));
    }

    [Fact]
    public void Parameters_without_a_controller_warn_once()
    {
        var f = new AnimationFixture();
        for (int i = 0; i < 3; i++) f.Animator.SetFloat("Speed", 1f);
        Assert.Equal(1, f.Warnings("no controller"));
        Assert.False(f.Animator.HasParameter("Speed"));
    }

    [Fact]
    public void Authoring_mistakes_in_transitions_are_refused_with_the_names_involved()
    {
        var c = new AnimatorController("Enemy").AddParameter("Speed", AnimatorParameterType.Float);
        var idle = c.AddState("Idle", AnimationClip.Idle());
        var run = c.AddState("Run", AnimationClip.Run());

        // The message has to name both the missing parameter and the state the transition starts
        // from.
        var missing = Assert.Throws<ArgumentException>(() => c.AddTransition(idle, run, 0.2f, AnimatorCondition.If("Moving")));
        Assert.Contains("'Moving'", missing.Message);
        Assert.Contains("Idle", missing.Message);
        // Speed exists, but as a float, which an If condition cannot test; the message must state
        // the actual type.
        var wrongMode = Assert.Throws<ArgumentException>(() => c.AddTransition(idle, run, 0.2f, AnimatorCondition.If("Speed")));
        Assert.Contains("Float", wrongMode.Message);
        // A parameter name can be used once only, even when the second declaration has another
        // type.
        Assert.Throws<ArgumentException>(() => c.AddParameter("Speed", AnimatorParameterType.Bool));
        Assert.Throws<ArgumentException>(() => c.AddState("Idle", AnimationClip.Idle()));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddTransition(idle, run, -1f));
    }
}
