using System.Diagnostics;

namespace Vandrel.Engine;

/// <summary>
/// The one frame loop of every host: begin the input frame, let the input sources write this frame's
/// input (in the order they were added), step the world, then let the observers read the result. The
/// window, the headless run, the tests and the benchmarks all drive their world through it; they differ
/// only in where the input comes from and how long a frame is.
/// </summary>
public sealed class HostLoop
{
    private readonly List<Action<InputState>> _inputs = new();
    private readonly List<Action<HostLoop>> _observers = new();

    public HostLoop(World world)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
    }

    public World World { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Milliseconds the last <see cref="World.Step(float)"/> took (the engine's update, without input or observers).</summary>
    public double LastStepMs { get; private set; }

    /// <summary>Adds a source of input, called every frame after the previous frame's input is cleared.</summary>
    public HostLoop AddInput(Action<InputState> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _inputs.Add(source);
        return this;
    }

    /// <summary>Adds an observer, called after every step.</summary>
    public HostLoop AfterFrame(Action<HostLoop> observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        _observers.Add(observer);
        return this;
    }

    /// <summary>One frame of <paramref name="delta"/> seconds.</summary>
    public void Frame(float delta)
    {
        var input = World.Input;
        input.BeginFrame();
        for (int i = 0; i < _inputs.Count; i++) _inputs[i](input);
        long start = Stopwatch.GetTimestamp();
        World.Step(delta);
        LastStepMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Frames++;
        for (int i = 0; i < _observers.Count; i++) _observers[i](this);
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when the game asks to quit.</summary>
    public int Run(int frames, float delta)
    {
        int ran = 0;
        while (ran < frames && !World.Device.QuitRequested)
        {
            Frame(delta);
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (checked before each frame); false when <paramref name="maxFrames"/> passed first.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames, float delta)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame(delta);
        }
        return done();
    }
}
