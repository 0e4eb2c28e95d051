namespace Vandrel.Engine;

/// <summary>The frame: one step in the documented order, the first-frame calls, pause and quit, guarded component calls, and what a scene load needs.</summary>
public sealed partial class World
{
    public bool InStep { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        InStep = true;
        try
        {
            Time.BeginFrame(realDelta);
            for (int i = 0; i < _systems.Count; i++) _systems[i].EarlyUpdate();

            // 2. first-frame calls
            RunStarts();

            // 3. physics steps
            int steps = Time.ConsumeFixedSteps();
            for (int s = 0; s < steps; s++)
            {
                Time.EnterFixedStep();
                for (int i = 0; i < _fixedList.Count; i++)
                {
                    var c = _fixedList[i];
                    if (c != null && c.Started && Runs(c)) Invoke(c, CallOnPhysicsStep, "every physics step");
                }
                Physics.Simulate(Time.FixedDeltaTime);
                Tweens.Update(TweenUpdateMode.Fixed);
                Time.ExitFixedStep();
            }

            // 4. frame calls
            RunCalls(_updateList, afterFrame: false);

            // 5. routines, awaitable delays, posted continuations, delayed calls
            Routines.Update();
            Delays.Update();
            _syncContext.RunPosted();
            DelayedCalls.Update();

            // 6. tweens
            Tweens.Update(TweenUpdateMode.Normal);

            // 7. after-frame calls
            RunCalls(_lateList, afterFrame: true);
            Tweens.Update(TweenUpdateMode.Late);
            for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrame();

            // 8. end of frame
            FlushDestroyQueue();
            CompactLists();
            SaveStore.FlushIfDirty();
            Preferences.FlushIfDirty();
            Scenes.PerformPendingLoad();
            FrameEnded?.Invoke();
        }
        finally
        {
            InStep = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>
    /// Every frame call (or, with <paramref name="afterFrame"/>, every after-frame call) of
    /// <paramref name="list"/>, in creation order. The guard is around the whole walk rather than each
    /// call: a crowd makes tens of thousands of calls a frame, and a failing one is logged as
    /// <see cref="Invoke"/> logs it before the walk goes on with the next.
    /// </summary>
    private void RunCalls(CallList list, bool afterFrame)
    {
        list.BeginPass();
        while (true)
        {
            Component? current = null;
            try
            {
                while (list.Next(out var c))
                {
                    if (c == null || !c.Started || !Runs(c)) continue;
                    current = c;
                    if (afterFrame) c.OnLateUpdate();
                    else c.OnUpdate();
                }
                return;
            }
            catch (Exception ex) when (!Options.RethrowExceptions)
            {
                LogFailure(current!, afterFrame ? "after every frame" : "every frame", ex);
            }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; throws with <paramref name="what"/> when it has not after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what = "condition", float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(delta);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what} did not hold within {maxFrames} frames.");
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBuffer.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBuffer.Count; i++)
        {
            var c = _startBuffer[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when enabled
            c.Started = true;
            Invoke(c, CallOnStart, "before the first frame");
        }
        _startBuffer.Clear();
    }

    /// <summary>Sends the application pause (true) or resume (false) call to every component.</summary>
    public void SendApplicationPause(bool paused)
    {
        for (int i = 0; i < _quitPauseList.Count; i++)
        {
            var c = _quitPauseList[i];
            if (c != null && !c.IsDestroyed && c.TypeInfo.HasPause && c.IsActiveAndEnabled)
                Invoke(c, x => x.OnApplicationPause(paused), "when the application pauses");
        }
    }

    /// <summary>Sends the quit call to every component and writes the stores.</summary>
    public void SendApplicationQuit()
    {
        for (int i = 0; i < _quitPauseList.Count; i++)
        {
            var c = _quitPauseList[i];
            if (c != null && !c.IsDestroyed && c.TypeInfo.HasQuit && c.IsActiveAndEnabled)
                Invoke(c, CallOnApplicationQuit, "when the application quits");
        }
        // The last chance to keep the run's changes: no pause between retries here.
        if (SaveStore.IsDirty) SaveStore.Flush();
        if (Preferences.IsDirty) Preferences.Flush();
    }

    /// <summary>Calls a lifecycle method, logging (or rethrowing) an exception so one faulty component does not stop the frame.</summary>
    /// <summary>
    /// Active and enabled, read from the state the enable and disable calls keep on the component
    /// itself: the per-frame loops visit every component, and looking at each one's entity would
    /// cost a trip through memory per component.
    /// </summary>
    private static bool Runs(Component c) => c.EnabledCalled && !c.IsDestroyed;

    internal void Invoke(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            LogFailure(c, phase, ex);
        }
    }

    private void LogFailure(Component c, string phase, Exception ex) =>
        Log.Error($"{c.GetType().Name} on '{c.Entity.Name}' failed {phase}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    /// <summary>Runs a callback with the same error policy as lifecycle calls.</summary>
    public void SafeCall(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            Log.Error($"{what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    // ------------------------------------------------------------------ scene support
    internal void DestroyForSceneLoad()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var e = _roots[i];
            if (!e.SurvivesSceneLoad) DestroyImmediate(e);
        }
        _destroyQueue.RemoveAll(TargetIsGone);
        CompactLists();
    }

    internal void RaiseSceneLoaded(string name, int index) => SceneLoaded?.Invoke(name, index);
}
