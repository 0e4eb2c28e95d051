using AI;
using Kestrow.Core;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Base of an agent driven by a <see cref="StateMachine"/>: the subclass builds its states in
/// <see cref="InitStateMachine"/>; every frame the machine ticks, the state label (in debug mode)
/// shows the current state, and <see cref="Tick"/> runs every <c>_tickDelay</c> seconds (every
/// frame when the delay is negative). The agent stops for good when the game finishes.
/// </summary>
public abstract class AIBase : GameStateMachineUser
{
    private float _tickDelay = 1f;

    /// <summary>The agent's states and transitions.</summary>
    protected StateMachine _fsm = null!;

    /// <summary>The scene's set of enemies.</summary>
    protected UnitHasher? _hasher;

    private Text? _stateLabel;
    private float _timeOfNextTick;
    private AIState? _labelledState;
    private string _stateName = "";
    private string _labelExtra = "";

    /// <summary>Seconds between the agent's own ticks; a negative value ticks every frame.</summary>
    public float TickDelay { get => _tickDelay; set => _tickDelay = value; }

    /// <summary>The machine's current state (null before <see cref="InitStateMachine"/> sets one).</summary>
    public AIState? CurrentState => _fsm?.CurrentState;

    /// <summary>The text of the state label, when debug mode made one.</summary>
    public Text? StateLabel => _stateLabel;

    public override void OnGameFinish() => Enabled = false;

    protected override void OnCreate()
    {
        var settings = GeneralAISettings.Instance;
        if (settings != null && settings.fsmDebugEnabled) CreateStateLabel(settings.debugCanvasPrefab);
        _hasher = LazySugar.FindLazy<UnitHasher>();
        InitStateMachine();
    }

    private void CreateStateLabel(string? template)
    {
        if (string.IsNullOrEmpty(template) || !World.Templates.Contains(template))
        {
            World.Log.Error($"{GetType().Name} on '{Name}': the debug canvas template '{template}' of GeneralAISettings is not registered, so the agent shows no state label.");
            return;
        }
        var canvas = World.Instantiate(template, Transform);
        canvas.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _stateLabel = canvas.GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>Builds <see cref="_fsm"/> with its states and transitions and sets the first state.</summary>
    protected abstract void InitStateMachine();

    /// <summary>Text the state label adds after the state's name.</summary>
    protected virtual string GetAdditionalFsmDebugInfo() => "";

    /// <summary>The agent's own, slower tick.</summary>
    protected virtual void Tick() { }

    protected override void OnUpdate()
    {
        var settings = GeneralAISettings.Instance;
        if (!Enabled || (settings != null && !settings.isAIEnabled)) return;
        _fsm.Tick();
        if (settings != null && settings.fsmDebugEnabled && _stateLabel.IsAlive()) UpdateStateLabel();

        if (_tickDelay < 0f)
        {
            Tick();
        }
        else if (World.Time.Time > _timeOfNextTick)
        {
            Tick();
            _timeOfNextTick = World.Time.Time + _tickDelay;
        }
    }

    private void UpdateStateLabel()
    {
        var state = _fsm.CurrentState;
        bool changed = !ReferenceEquals(state, _labelledState);
        if (changed)
        {
            _labelledState = state;
            _stateName = StateName(state);
        }
        var extra = GetAdditionalFsmDebugInfo() ?? "";
        // The same name and the same extra text make the same label: no new text each frame.
        if (!changed && ReferenceEquals(extra, _labelExtra)) return;
        _labelExtra = extra;
        _stateLabel!.Value = extra.Length == 0 ? _stateName : _stateName + extra;
    }

    /// <summary>The state's commentary, or else the last dot-separated part of its class's full name.</summary>
    public static string StateName(AIState? state)
    {
        if (state == null) return "";
        if (!string.IsNullOrEmpty(state.Commentary)) return state.Commentary;
        var full = state.GetType().FullName ?? state.GetType().Name;
        int dot = full.LastIndexOf('.');
        return dot >= 0 ? full[(dot + 1)..] : full;
    }

    /// <summary>Adds a transition from <paramref name="a"/> to <paramref name="b"/> taken when <paramref name="condition"/> holds.</summary>
    protected void At(AIState a, AIState b, Func<bool> condition) => _fsm.AddTransition(a, b, condition);

    /// <summary>
    /// The transform of the first of <paramref name="units"/>, in order, that is not this agent, lies
    /// strictly within <paramref name="d"/> of it and satisfies <paramref name="predicate"/>; the first
    /// match, not the nearest one. Null when none does.
    /// </summary>
    protected Transform? GetNearest<T>(IEnumerable<T> units, float d, Func<T, bool> predicate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(predicate);
        var from = Transform.Position;
        float limit = d * d;
        foreach (var unit in units)
        {
            if (unit == null || unit.IsDestroyed || ReferenceEquals(unit.Entity, Entity)) continue;
            if (System.Numerics.Vector3.DistanceSquared(from, unit.Transform.Position) >= limit) continue;
            if (predicate(unit)) return unit.Transform;
        }
        return null;
    }
}
