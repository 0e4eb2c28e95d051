/*
 * Runs iterator routines for components. RoutineRunner.Start runs a new iterator at once up to its
 * first wait, and Update later resumes those whose wait is over. Advance moves the iterators and
 * turns each yielded value into wait fields on the Routine, which Update tests before it calls
 * Advance again. A waiting routine is held in two lists: its owner's, used to stop it with the
 * component, and the runner's, used to advance it. Stopping only marks it, and the runner drops
 * marked routines after its loop.
 */
using System.Collections;

namespace Vandrel.Engine;

/// <summary>A running iterator routine owned by a component. It ends when its iterator does, when
/// it is stopped, or when its owner's entity is deactivated or destroyed.</summary>
public sealed class Routine
{
    /// <summary>
    /// The top is the innermost nested iterator; those below resume when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Holds a deadline only while HasTimedWait is set, on the clock that WakeReal selects.
    /// </summary>
    internal float WakeTime;
    internal bool WakeReal;
    internal Func<bool>? Until;
    internal bool UntilNegated;
    internal Routine? WaitingFor;
    internal bool HasTimedWait;

    internal Routine(Component owner) { Owner = owner; }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Until = null;
        WaitingFor = null;
    }
}

/// <summary>Advances every routine once per frame, after the frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Routines started while Update loops wait here, because the loop reads the live count and
    /// would otherwise advance them a second time in the frame of their start.
    /// </summary>
    private readonly List<Routine> _added = new();
    private bool _updating;

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Component owner, IEnumerator iterator)
    {
        var r = new Routine(owner);
        // A refused start still returns a Routine, already ended, so a caller can stop it, or
        // yield it and carry on without a wait.
        if (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.Entity.Name}' is inactive or destroyed ({owner.GetType().Name}).");
            r.IsRunning = false;
            return r;
        }
        r.Stack.Push(iterator);
        (owner.Routines ??= new List<Routine>()).Add(r);
        // Runs at once up to its first wait, like a direct call.
        Advance(r);
        if (r.IsRunning) (_updating ? _added : _routines).Add(r);
        return r;
    }

    internal void StopAllOf(Component c)
    {
        var list = c.Routines;
        if (list == null || list.Count == 0) return;
        for (int i = 0; i < list.Count; i++) list[i].Stop();
        list.Clear();
    }

    internal void Update()
    {
        _updating = true;
        float now = _world.Time.Time, real = _world.Time.UnscaledTime;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.HasTimedWait)
            {
                // The small tolerance lets a clock that rounding left just short of the deadline
                // count as there.
                if ((r.WakeReal ? real : now) + 1e-6f < r.WakeTime) continue;
                r.HasTimedWait = false;
            }
            if (r.WaitingFor != null)
            {
                // Polled, so the waiter resumes in the same frame if the other routine ended
                // earlier in this pass, otherwise in the next.
                if (r.WaitingFor.IsRunning) continue;
                r.WaitingFor = null;
            }
            if (r.Until != null)
            {
                bool ok;
                // WaitUntil ends on true (true != false), WaitWhile on false (false != true).
                try { ok = r.Until() != r.UntilNegated; }
                catch (Exception ex) { Fail(r, ex); continue; }
                if (!ok) continue;
                r.Until = null;
            }
            Advance(r);
        }
        _updating = false;
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var it = r.Stack.Peek();
            bool moved;
            try { moved = it.MoveNext(); }
            catch (Exception ex) when (!_world.Options.RethrowExceptions) { Fail(r, ex); return; }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (!r.IsRunning) return; // stopped from inside
            // The outer iterator goes on in the same frame.
            if (!moved) { r.Stack.Pop(); continue; }
            switch (it.Current)
            {
                case null: return; // next frame
                case WaitSeconds w:
                    // Counts from the present frame, not the last deadline: with 0.06 s frames, a
                    // 0.1 s wait begun at 0 resumes at 0.12, and the next is due at 0.22.
                    r.WakeTime = _world.Time.Time + w.Seconds; r.WakeReal = false; r.HasTimedWait = true; return;
                case WaitRealSeconds w:
                    r.WakeTime = _world.Time.UnscaledTime + w.Seconds; r.WakeReal = true; r.HasTimedWait = true; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Until = u.Condition; r.UntilNegated = false; return;
                case WaitWhile u:
                    if (!u.Condition()) continue;
                    r.Until = u.Condition; r.UntilNegated = true; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitingFor = other; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    return; // any other value waits a frame
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.Owner.Routines?.Remove(r);
    }

    /// <summary>
    /// Ends the whole routine: an exception in a nested iterator does not reach the outer ones.
    /// </summary>
    private void Fail(Routine r, Exception ex)
    {
        _world.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Entity.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        r.Stop();
        r.Owner.Routines?.Remove(r);
    }
}
