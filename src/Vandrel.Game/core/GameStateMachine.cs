using Kestrow.Utilities;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.Core;

/// <summary>
/// The scene's game state history: decides whether a new state may follow the current one and tells the
/// subscribers of a state's exact type when it is pushed, in subscription order.
/// </summary>
/// <remarks>
/// Rules of a notification pass: the list length is read again before every step, so subscribers added
/// during the pass are called in it; entries removed during a pass are only marked and dropped once the
/// outermost pass has ended, so removals never make the walk skip the entries behind them.
/// Pushes made from inside a callback complete, with their own pass, before the outer pass goes on.
/// </remarks>
public sealed class GameStateMachine : Component
{
    /// <summary>Pushed before the first frame (authored in the scene).</summary>
    public CommonGameState _startState;

    /// <summary>The state pushed most recently; null before the first push.</summary>
    public GameState? Last { get; private set; }

    private readonly List<GameState> _states = new();
    private readonly Dictionary<Type, List<Subscriber>> _subscribersMap = new();
    private readonly Dictionary<Type, GameState> _happenedStates = new();
    private int _notifyDepth;
    private bool _needsCompaction;

    public bool IsEmpty => _states.Count == 0;
    public bool IsGameFinished => WasAny<WinState, LoseState>();
    public bool WasWin => Was<WinState>();
    public bool WasLose => Was<LoseState>();

    /// <summary>The history in push order, for inspection tools.</summary>
    public IReadOnlyList<GameState> StatesForEditor => _states;

    protected override void OnStart()
    {
        switch (_startState)
        {
            case CommonGameState.Running: Push(new RunningState()); break;
            case CommonGameState.Menu: Push(new PauseState()); break;
        }
    }

    /// <summary>Pushes a <typeparamref name="T"/>: the instance pushed before in this scene if there is one, else a new one.</summary>
    public void Push<T>(bool safely = false) where T : GameState, new()
    {
        var state = _happenedStates.TryGetValue(typeof(T), out var old) ? old : new T();
        Push(state, safely);
    }

    /// <summary>Pushes <paramref name="state"/> if the transition rule allows it; otherwise logs the refusal unless <paramref name="safely"/>.</summary>
    public void Push(GameState state, bool safely = false)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!IsStatePossible(state))
        {
            if (!safely) World.Log.Error($"{state} can't go after {Last}");
            return;
        }
        var type = state.GetType();
        _happenedStates[type] = state;
        _states.Add(state);
        World.Stats.RecordState(state.ToString());
        Last = state;
        state.Action();
        Notify(type);
    }

    private bool IsStatePossible(GameState newState)
    {
        if (Last == null) return true;
        var lastType = Last.GetType();
        if (!newState.CanRepeat && lastType == newState.GetType()) return false;
        if (Last is SceneLoading) return false;
        if (Last is LoseState && newState is WinState) return false;
        if (Last is WinState && newState is LoseState) return false;
        return true;
    }

    private void Notify(Type type)
    {
        if (!_subscribersMap.TryGetValue(type, out var list) || list.Count == 0) return;
        bool optimized = CoreSettings.Active.stateMachineOptimizedMode;
        _notifyDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.removed) continue;
                var action = s.action;
                if (action == null)
                {
                    if (optimized) MarkRemoved(s);
                    continue;
                }
                if (optimized)
                {
                    action();
                }
                else
                {
                    // A failing subscriber must not stop the others, but like any failing call it is logged.
                    try { action(); }
                    catch (Exception ex) when (!World.Options.RethrowExceptions)
                    {
                        World.Log.Error($"{type.Name} subscriber {Describe(s)} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                    }
                }
            }
        }
        finally
        {
            if (--_notifyDepth == 0 && _needsCompaction) Compact();
        }
    }

    private static string Describe(Subscriber s)
    {
        var target = s.action?.Target;
        string what = target is Component c ? c.GetType().Name : s.action?.Method.Name ?? "?";
        return s.owner == null ? what : $"{what} on '{s.owner.Name}'";
    }

    private void MarkRemoved(Subscriber s)
    {
        s.removed = true;
        _needsCompaction = true;
        if (_notifyDepth == 0) Compact();
    }

    private void Compact()
    {
        _needsCompaction = false;
        foreach (var list in _subscribersMap.Values) list.RemoveAll(static s => s.removed);
    }

    /// <summary>Appends a subscription to the exact state type <typeparamref name="T"/> (no duplicate check).</summary>
    public void On<T>(Action callback, Entity? owner = null) where T : GameState
    {
        if (!_subscribersMap.TryGetValue(typeof(T), out var list))
            _subscribersMap[typeof(T)] = list = new List<Subscriber>();
        list.Add(new Subscriber(owner, callback));
    }

    public void On<T1, T2>(Action callback, Entity? owner = null) where T1 : GameState where T2 : GameState
    {
        On<T1>(callback, owner);
        On<T2>(callback, owner);
    }

    public void On<T1, T2, T3>(Action callback, Entity? owner = null)
        where T1 : GameState where T2 : GameState where T3 : GameState
    {
        On<T1>(callback, owner);
        On<T2>(callback, owner);
        On<T3>(callback, owner);
    }

    /// <summary>Removes every subscription of <paramref name="owner"/>; only in the optimized mode of the core settings.</summary>
    public void RemoveSubscriber(Entity? owner)
    {
        if (!CoreSettings.Active.stateMachineOptimizedMode) return;
        World.Log.Info("Remove: " + (owner == null ? "null" : owner.Name));
        if (owner == null || owner.IsDestroyed) return;
        foreach (var list in _subscribersMap.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.owner != owner || s.removed) continue;
                s.removed = true;
                _needsCompaction = true;
            }
        }
        if (_notifyDepth == 0 && _needsCompaction) Compact();
    }

    public bool Was<T>() where T : GameState => _happenedStates.ContainsKey(typeof(T));

    public bool WasAny<T1, T2>() where T1 : GameState where T2 : GameState => Was<T1>() || Was<T2>();

    public T? GetLastOfType<T>() where T : GameState =>
        _happenedStates.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public int Count<T>() where T : GameState
    {
        int n = 0;
        for (int i = 0; i < _states.Count; i++) if (_states[i].GetType() == typeof(T)) n++;
        return n;
    }

    /// <summary>Number of live subscriptions to the exact type <typeparamref name="T"/> (for tests and inspection).</summary>
    public int SubscriberCount<T>() where T : GameState
    {
        if (!_subscribersMap.TryGetValue(typeof(T), out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].removed) n++;
        return n;
    }
}
