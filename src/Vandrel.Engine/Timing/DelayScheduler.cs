using System.Runtime.CompilerServices;

namespace Vandrel.Engine;

/// <summary>
/// Awaitable delays resumed in the frame update: <c>await world.Delays.Seconds(0.5f)</c> continues
/// on the main thread in the routine phase of the first frame whose (game or real) time has reached
/// the deadline. A zero delay resumes in the next such phase, never synchronously.
/// </summary>
public sealed class DelayScheduler
{
    private readonly World _world;
    private List<Entry> _pending = new();
    private List<Entry> _swap = new();

    private struct Entry
    {
        public float Due;
        public bool Real;
        public Action Continuation;
    }

    internal DelayScheduler(World world) { _world = world; }

    public int Count => _pending.Count;

    /// <summary>Waits <paramref name="seconds"/> of game time (paused by a time scale of 0).</summary>
    public Delay Seconds(float seconds) => new(this, seconds, false);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public Delay RealSeconds(float seconds) => new(this, seconds, true);

    /// <summary>Resumes in the next frame.</summary>
    public Delay NextFrame() => new(this, 0f, false);

    /// <summary>Waits in game or real time, as asked.</summary>
    public Delay For(float seconds, bool realTime) => new(this, seconds, realTime);

    internal void Schedule(float seconds, bool real, Action continuation)
    {
        float now = real ? _world.Time.UnscaledTime : _world.Time.Time;
        _pending.Add(new Entry { Due = now + MathF.Max(0, seconds), Real = real, Continuation = continuation });
    }

    /// <summary>Drops every pending delay without resuming it (world reset).</summary>
    public void Clear() => _pending.Clear();

    internal void Update()
    {
        if (_pending.Count == 0) return;
        float now = _world.Time.Time, real = _world.Time.UnscaledTime;
        // Continuations may schedule new delays; those land in the fresh list and wait for a later frame.
        (_pending, _swap) = (_swap, _pending);
        _pending.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            var e = _swap[i];
            if ((e.Real ? real : now) + 1e-6f >= e.Due)
                _world.SafeCall(e.Continuation, "Awaited delay continuation");
            else
                _pending.Add(e);
        }
        _swap.Clear();
    }

    /// <summary>An awaitable delay.</summary>
    public readonly struct Delay
    {
        private readonly DelayScheduler _scheduler;
        private readonly float _seconds;
        private readonly bool _real;

        internal Delay(DelayScheduler scheduler, float seconds, bool real)
        {
            _scheduler = scheduler; _seconds = seconds; _real = real;
        }

        public Awaiter GetAwaiter() => new(_scheduler, _seconds, _real);

        public readonly struct Awaiter : INotifyCompletion
        {
            private readonly DelayScheduler _scheduler;
            private readonly float _seconds;
            private readonly bool _real;

            internal Awaiter(DelayScheduler scheduler, float seconds, bool real)
            {
                _scheduler = scheduler; _seconds = seconds; _real = real;
            }

            public bool IsCompleted => false;
            public void OnCompleted(Action continuation) => _scheduler.Schedule(_seconds, _real, continuation);
            public void GetResult() { }
        }
    }
}

/// <summary>
/// The main-thread context of the frame loop: work posted to it (for example the rethrow of an
/// exception from an async void method) runs in the routine phase, and failures are logged.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly World _world;
    private readonly List<(SendOrPostCallback, object?)> _posted = new();
    private readonly List<(SendOrPostCallback, object?)> _running = new();

    public FrameSynchronizationContext(World world) { _world = world; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_posted) _posted.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    internal void RunPosted()
    {
        lock (_posted)
        {
            if (_posted.Count == 0) return;
            _running.AddRange(_posted);
            _posted.Clear();
        }
        foreach (var (d, s) in _running)
        {
            try { d(s); }
            catch (Exception ex) when (!_world.Options.RethrowExceptions)
            {
                _world.Log.Error($"Async continuation failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        _running.Clear();
    }
}
