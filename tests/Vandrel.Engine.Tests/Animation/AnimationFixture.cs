/*
 * Sets up the small scene shared by the animation tests: a world, a "Soldier" entity with an
 * Animator, and a "Body" child whose placement the tests compare. Log lines go to a memory sink so
 * that warnings can be counted by their text. Constant supplies clips with a single key, whose
 * pose can be predicted by hand.
 */
using System.Numerics;

namespace Vandrel.Engine.Tests.Animation;

/// <summary>A world with a character: an entity carrying the component under test and a "Body" child at a known rest placement.</summary>
internal sealed class AnimationFixture
{
    /// <summary>
    /// Position, rotation and scale all differ from the identity, so a pose that overwrites the
    /// rest placement instead of building on it can be noticed.
    /// </summary>
    public static readonly Vector3 RestPosition = new(0f, 1f, 0f);
    public static readonly Quaternion RestRotation = MathUtil.FromEuler(0f, 30f, 0f);
    public static readonly Vector3 RestScale = new(1f, 2f, 1f);

    public readonly MemoryLogSink LogLines = new();
    public readonly World World;
    public readonly Entity Character;
    public readonly Transform Body;
    public readonly Animator Animator;

    public AnimationFixture()
    {
        // Exceptions are rethrown, so a fault inside a component fails the test instead of ending
        // up only in the log.
        World = new World(new WorldOptions { RethrowExceptions = true, Log = new Log().AddSink(LogLines) });
        Character = World.CreateEntity("Soldier");
        // The body gets its rest placement before the animator is added, so the animator cannot
        // meet it at the default placement.
        var body = World.CreateEntity("Body", Character.Transform);
        body.Transform.LocalPosition = RestPosition;
        body.Transform.LocalRotation = RestRotation;
        body.Transform.LocalScale = RestScale;
        Body = body.Transform;
        Animator = Character.AddComponent<Animator>();
    }

    /// <summary>
    /// Counts only warnings, matching the fragment with regard to case; tests quote a name, as in
    /// "'Speed'", so that longer names do not match.
    /// </summary>
    public int Warnings(string fragment)
    {
        int n = 0;
        foreach (var e in LogLines.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void AssertAtRest()
    {
        Assert.Equal(RestPosition, Body.LocalPosition);
        Assert.Equal(RestScale, Body.LocalScale);
        // Rotation is compared by angle with a small tolerance, whereas position and scale must
        // match exactly.
        Assert.True(MathUtil.Angle(RestRotation, Body.LocalRotation) < 1e-3f, $"body rotation is {MathUtil.Angle(RestRotation, Body.LocalRotation)}° off rest");
    }

    /// <summary>A clip that holds one constant offset, so blends can be checked by arithmetic.</summary>
    public static AnimationClip Constant(string name, Vector3 position, bool loop = true, float length = 1f) =>
        AnimationClip.Custom(name, length, loop, position: new Vector3Curve(new Vector3Key(0f, position)));
}
