using Kestrow.Animations;

namespace Vandrel.Game.Tests;

/// <summary>Builders for authored animations and a frame step that is exact in binary (1/8 s).</summary>
internal static class Anim
{
    public const float Frame = 0.125f;

    /// <summary>Adds a <typeparamref name="T"/> to a new entity with its authored values set before it is created.</summary>
    public static T Make<T>(GameFixture f, Action<T> author, string name = "Animated", Entity? parent = null) where T : KAnimation, new()
    {
        T a;
        using (f.World.Batch())
        {
            a = f.Entity(name, parent).AddComponent<T>();
            author(a);
        }
        return a;
    }

    /// <summary>A local move along X by <paramref name="distance"/> over <paramref name="duration"/> seconds, linear.</summary>
    public static void AlongX(MovementAnimation a, float distance = 1f, float duration = 0.5f)
    {
        a.isEndPointModee = false;
        a._axis = Kestrow.Common.Axis.X;
        a.to = distance;
        a.duration = duration;
        a._isLocal = true;
        a._ease = Ease.Linear;
    }

    public static void Steps(GameFixture f, int frames) => f.World.Step(frames, Frame);

    /// <summary>Steps for <paramref name="seconds"/> and returns the local X of <paramref name="t"/> after each frame.</summary>
    public static List<float> TraceX(GameFixture f, Transform t, float seconds)
    {
        var trace = new List<float>();
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            f.World.Step(Frame);
            trace.Add(t.LocalPosition.X);
        }
        return trace;
    }

    /// <summary>How many times a trace reaches the far end (≥ 0.999 of <paramref name="end"/>) after being at the start.</summary>
    public static int ForwardLegs(List<float> trace, float end = 1f)
    {
        int legs = 0;
        bool atStart = true;
        foreach (var x in trace)
        {
            if (atStart && x >= end * 0.999f) { legs++; atStart = false; }
            else if (!atStart && x <= end * 0.001f) atStart = true;
        }
        return legs;
    }
}

/// <summary>A move that writes its hooks to a shared log as "label:hook".</summary>
public class LoggedMove : MovementAnimation
{
    public List<string>? Log;
    public string Label = "";

    protected override void OnBeforeFirstPlayAndInit()
    {
        Log?.Add(Label + ":first");
        base.OnBeforeFirstPlayAndInit();
    }

    protected override void OnBeforePlayAndInit() => Log?.Add(Label + ":play");
    protected override void OnLoop() => Log?.Add(Label + ":loop");
    protected override void OnReset() => Log?.Add(Label + ":reset");
}
