using System.Numerics;

namespace Vandrel.Engine.Tests.Tweening;

/// <summary>A world stepped in exact binary steps, with helpers to make transforms and compare vectors.</summary>
public abstract class TweenTestWorld
{
    protected const float Dt = 0.125f;
    protected readonly World World = new(new WorldOptions { RethrowExceptions = true });

    protected TweenEngine Tweens => World.Tweens;

    protected Transform NewTransform(string name = "target", Vector3 position = default) =>
        World.CreateEntity(name, position).Transform;

    /// <summary>Steps the world by <paramref name="seconds"/> in steps of <see cref="Dt"/>.</summary>
    protected void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        World.Step(frames, Dt);
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    protected static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        float angle = MathUtil.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees: expected {expected}, got {actual}");
    }
}

/// <summary>A stand-in for an interface graphic: a component with an alpha and a colour.</summary>
public sealed class FakeGraphic : Component
{
    public float Alpha = 1f;
    public Color Color = Color.White;
}
