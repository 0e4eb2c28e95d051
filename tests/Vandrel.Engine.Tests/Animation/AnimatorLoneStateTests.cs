/*
 * Compares two ways an Animator can compute the same result: the short way for a lone looping
 * clip, reported by PlaysLone, and the full evaluation of its layers. Two identical fixtures
 * follow the same script frame by frame, and the watched one is questioned after each step, which
 * keeps it off the short way. Poses, placements and root movement must then be equal on every
 * frame. A second test checks the PoseSamples cache on its own against direct evaluation of the
 * motions.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Animation;

/// <summary>
/// An animator left alone plays a lone looping clip the short way; one that is asked about its state
/// every frame evaluates its layers in full each time. Both must write the very same values.
/// </summary>
public class AnimatorLoneStateTests
{
    private static readonly AnimationClip Walk = AnimationClip.Run("Walk", 0.8f, 0.8f);
    private static readonly AnimationClip Idle = AnimationClip.Idle("Idle", 2.4f);
    /// <summary>
    /// Carries root motion along z, so that the "root motion" script has a movement of the
    /// character itself to compare.
    /// </summary>
    private static readonly AnimationClip Drift = new("Drift", 0.5f, true, new ClipMotion { Kind = MotionKind.Idle })
    {
        RootMotion = new Vector3(0f, 0f, 1.5f),
    };

    public static TheoryData<string> Scripts => new()
    {
        "steady walk", "uneven steps", "speed changes", "clip switches", "layer weights",
        "stop and play again", "off and on", "root motion", "a layer added", "a new body",
    };

    /// <summary>What happens before frame <paramref name="i"/>, and that frame's delta.</summary>
    private static float Script(string name, AnimationFixture f, int i)
    {
        // Called once per fixture with the same index, so whatever it changes must depend only on
        // the name and the frame. Scripts without a case of their own, such as "steady walk", just
        // play Walk at 60 frames a second.
        var a = f.Animator;
        if (i == 0) a.Play(Walk);
        switch (name)
        {
            case "uneven steps":
                // Mixes a zero step, long jumps and a step close to nothing, where two ways of
                // adding up time would most easily drift apart.
                return (i % 7) switch { 0 => 0f, 1 => 0.5f, 2 => 2.3f, 3 => 1e-7f, 4 => 0.031f, _ => 1f / 60f };
            case "speed changes":
                if (i == 40) a.Speed = 0f;
                if (i == 60) a.Speed = 2.5f;
                if (i == 90) a.Speed = 0.3f;
                break;
            case "clip switches":
                if (i == 30) a.Play(Idle);
                if (i == 60) a.Play(Walk, 0, 0.3f);
                if (i == 80) a.CrossFade(Idle, 0.2f);
                // Walk is asked for on two frames running, which also covers playing a clip that
                // is already playing.
                if (i == 110) a.Play(Walk);
                if (i == 111) a.Play(Walk);
                break;
            case "layer weights":
                if (i == 30) a.SetLayerWeight(0, 0.4f);
                if (i == 50) a.SetLayerWeight(0, 0f);
                if (i == 70) a.SetLayerWeight(0, 1f);
                break;
            case "stop and play again":
                if (i == 40) a.Stop();
                if (i == 60) a.Play(Walk);
                break;
            case "off and on":
                if (i == 40) a.Enabled = false;
                // The animator spends one frame enabled before a clip is played again, so the
                // state right after enabling is compared too.
                if (i == 45) a.Enabled = true;
                if (i == 46) a.Play(Walk);
                break;
            case "root motion":
                // Replaces the Walk started above. Root motion is then switched on and off while
                // the clip is running.
                if (i == 0) a.Play(Drift);
                if (i == 30) a.ApplyRootMotion = true;
                if (i == 70) a.ApplyRootMotion = false;
                break;
            case "a layer added":
                // AddLayer runs first and its result selects the layer for Idle, so from here on
                // the animator has more than one layer.
                if (i == 50) a.Play(Idle, a.AddLayer("Upper", 0.5f, additive: true));
                break;
            case "a new body":
                if (i == 50)
                {
                    // The new target starts away from the origin, so a rest placement kept from
                    // the old body would show in the comparison.
                    var other = f.World.CreateEntity("Model", f.Character.Transform);
                    other.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
                    a.Target = other.Transform;
                }
                break;
        }
        return 1f / 60f;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Left_alone_or_watched_every_frame_an_animator_writes_the_same_values(string script)
    {
        var alone = new AnimationFixture();
        var watched = new AnimationFixture();
        int loneFrames = 0;
        for (int i = 0; i < 150; i++)
        {
            float dt = Script(script, alone, i);
            // The delta is dropped because it equals the one just returned for the other fixture;
            // only the changes to the animator matter.
            Script(script, watched, i);
            // Read before the step. Unlike the state queries, this property does not push the
            // animator off the short way, or the count at the end would fail.
            if (alone.Animator.PlaysLone) loneFrames++;
            alone.World.Step(dt);
            watched.World.Step(dt);
            watched.Animator.GetNormalizedTime(); // leaves the short way: the next frame is evaluated in full

            Assert.False(watched.Animator.PlaysLone);
            var at = $"{script}, frame {i}";
            // Compared with ==, without a tolerance: the short way has to give the very same
            // floats, not merely close ones.
            Assert.True(alone.Animator.CurrentPose == watched.Animator.CurrentPose, $"{at}: {alone.Animator.CurrentPose} against {watched.Animator.CurrentPose}");
            // Target takes precedence once it is set, so after "a new body" the comparison follows
            // the new model; Body serves while it is null.
            var a = alone.Animator.Target ?? alone.Body;
            var w = watched.Animator.Target ?? watched.Body;
            Assert.True(a.LocalPosition == w.LocalPosition && a.LocalRotation == w.LocalRotation && a.LocalScale == w.LocalScale, at);
            // Root motion moves the character and not the body, so it needs a check of its own.
            Assert.True(alone.Character.Transform.LocalPosition == watched.Character.Transform.LocalPosition, at);
        }
        // The lone animator is asked about its state only after the loop, since asking earlier
        // would have forced full evaluation.
        Assert.Equal(watched.Animator.GetNormalizedTime(), alone.Animator.GetNormalizedTime());
        Assert.Equal(watched.Animator.GetCurrentStateInfo(), alone.Animator.GetCurrentStateInfo());
        // Guards against an empty success: if the short way were hardly taken, the test would
        // compare full evaluation with itself.
        Assert.True(loneFrames > 20, $"the lone animator took the short way on {loneFrames} frames only");
    }

    [Fact]
    public void Shared_samples_are_exactly_the_motions_own_whatever_shares_their_place()
    {
        var samples = new PoseSamples();
        var curve = Vector3Curve.FromValues(0f, 0f, 0f, 0f, 0.4f, 0f, 1f, 0.5f, 1f, 0f, 0f, 0f);
        var clips = new[]
        {
            AnimationClip.Idle(), AnimationClip.Run(), AnimationClip.Dance(), AnimationClip.Death(),
            AnimationClip.Shoot(), AnimationClip.Attack(), AnimationClip.Run("Slow", 1.3f, 0.4f),
            AnimationClip.Custom("Curve", 0.7f, true, position: curve, euler: new Vector3Curve(new Vector3Key(0f, Vector3.Zero), new Vector3Key(1f, new Vector3(0f, 90f, 0f))) { Smooth = true }),
        };
        // A fixed seed gives the same sequence on every run, so a failure can be repeated.
        var random = new Random(5);
        // Far more motions and times than there are places, with repeats: kept, replaced and met again.
        for (int i = 0; i < 20000; i++)
        {
            var clip = clips[random.Next(clips.Length)];
            // Eight clips with 400 times each make 3,200 different pairs, so 20,000 draws meet
            // each about six times on average. The largest time is 399/400 of the length, never
            // the end itself.
            float time = random.Next(400) / 400f * clip.Length;
            // The expected pose comes straight from the motion at its normalized time and never
            // passes through the cache, so a sample kept for another clip or time would differ.
            var expected = clip.Motion.Evaluate(time / clip.Length);
            Assert.True(samples.Sample(clip, time) == expected, $"{clip.Name} at {time}");
        }
    }
}
