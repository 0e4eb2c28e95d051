using Vandrel.Engine;

/// <summary>
/// A plain transition-table state machine. Each frame its owner calls <see cref="Tick"/>: the first
/// any-state transition whose condition holds wins, otherwise the first of the current state's own;
/// conditions after the first hit are not evaluated. Transitions are filed by the state's concrete
/// type, so states that share a type (lambda states) also check that the transition leaves the
/// current state object.
/// </summary>
public class StateMachine
{
    /// <summary>The outgoing list of a state that has none; shared and never written.</summary>
    public static readonly IReadOnlyList<Transition> EmptyTransitions = Array.Empty<Transition>();

    private readonly Dictionary<Type, List<Transition>> _transitions = new();
    private readonly List<Transition> _anyTransitions = new();
    private IReadOnlyList<Transition> _currentTransitions = EmptyTransitions;
    private readonly float _decisionDelay;
    private float _timeOfNextPossibleDecision;

    /// <param name="decisionDelay">Least game time in seconds between two state changes; 0 means no limit.</param>
    public StateMachine(float decisionDelay)
    {
        if (!float.IsFinite(decisionDelay))
            throw new ArgumentOutOfRangeException(nameof(decisionDelay), decisionDelay, "A state machine needs a finite decision delay.");
        _decisionDelay = decisionDelay;
    }

    public AIState? CurrentState { get; private set; }

    /// <summary>Least time between two state changes, in seconds of game time.</summary>
    public float DecisionDelay => _decisionDelay;

    /// <summary>Takes the transition due this frame, if any, then ticks the current state (possibly the one just entered).</summary>
    public void Tick()
    {
        var transition = GetTransition();
        if (transition != null) SetState(transition.To);
        CurrentState?.Tick();
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="state"/>. Entering the current state again
    /// changes nothing; within the decision delay of the last change the change is refused.
    /// </summary>
    public void SetState(AIState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (ReferenceEquals(state, CurrentState)) return;
        if (_decisionDelay > 0f)
        {
            float now = GameTime;
            if (now < _timeOfNextPossibleDecision) return;
            _timeOfNextPossibleDecision = now + _decisionDelay;
        }
        CurrentState?.OnExit();
        CurrentState = state;
        _currentTransitions = _transitions.TryGetValue(state.GetType(), out var list) ? list : EmptyTransitions;
        state.OnEnter();
    }

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>, checked after the earlier ones of the same state type.</summary>
    public void AddTransition(AIState from, AIState to, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(condition);
        var type = from.GetType();
        if (!_transitions.TryGetValue(type, out var list))
        {
            list = new List<Transition>();
            _transitions[type] = list;
            // A list made for the current state's type after it was entered must still be seen.
            if (CurrentState != null && CurrentState.GetType() == type) _currentTransitions = list;
        }
        list.Add(new Transition(from, to, condition));
    }

    /// <summary>Adds a transition taken from every state, checked before any state's own.</summary>
    public void AddAnyTransition(AIState to, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(condition);
        _anyTransitions.Add(new Transition(null, to, condition));
    }

    private Transition? GetTransition()
    {
        for (int i = 0; i < _anyTransitions.Count; i++)
            if (_anyTransitions[i].Condition()) return _anyTransitions[i];
        var current = _currentTransitions;
        for (int i = 0; i < current.Count; i++)
        {
            var t = current[i];
            if (t.Condition() && ReferenceEquals(t.From, CurrentState)) return t;
        }
        return null;
    }

    private static float GameTime => World.HasCurrent ? World.Current.Time.Time : 0f;

    /// <summary>One edge of the table; <see cref="From"/> is null for an any-state transition.</summary>
    public sealed class Transition
    {
        public Transition(AIState? from, AIState to, Func<bool> condition)
        {
            From = from;
            To = to;
            Condition = condition;
        }

        public Func<bool> Condition { get; }
        public AIState To { get; }
        public AIState? From { get; }
    }
}
