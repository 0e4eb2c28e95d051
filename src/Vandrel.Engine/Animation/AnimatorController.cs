namespace Vandrel.Engine;

/// <summary>The kinds of named parameter an <see cref="AnimatorController"/> declares.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    /// <summary>Bool is clear.</summary>
    IfNot,
    /// <summary>Float or int is above the threshold.</summary>
    Greater,
    /// <summary>Float or int is below the threshold.</summary>
    Less,
    /// <summary>Int equals the threshold.</summary>
    Equals,
    /// <summary>Int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One condition of a transition: a parameter compared with a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);
    public static AnimatorCondition Equal(string parameter, int value) => new(parameter, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition NotEqual(string parameter, int value) => new(parameter, AnimatorConditionMode.NotEqual, value);
}

/// <summary>A declared parameter with its type and starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>A named state of a controller layer: the clip it plays, at what speed, and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(string name, AnimationClip clip, int layer, float speed)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public int Layer { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;
    /// <summary>When set, transitions from any state are not taken out of this one (a final state such as a death).</summary>
    public bool IgnoresAnyState { get; set; }
    public override string ToString() => $"{Name} ({Clip.Name})";
}

/// <summary>
/// A move from one state (or from any state) to another, taken when all its conditions hold and,
/// with an exit time, once the source state has played that far. The move is a cross-fade of
/// <see cref="Duration"/> seconds at fixed speed.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration, AnimatorCondition[] conditions, int[] parameterIndices)
    {
        From = from;
        To = to;
        Duration = duration;
        ConditionArray = conditions;
        ParameterIndices = parameterIndices;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float Duration { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;
    internal AnimatorCondition[] ConditionArray { get; }
    internal int[] ParameterIndices { get; }
    /// <summary>When set, the transition waits until the source has reached <see cref="ExitTime"/> (normalised).</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>An any-state transition normally skips the state it leads to when that state is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
}

/// <summary>
/// A shared asset of named parameters, states per layer and transitions between them. An
/// <see cref="Animator"/> holds the parameter values and runs the transitions each frame.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyTransitions = new();
    private readonly List<LayerInfo> _layers = new() { new LayerInfo("Base", 1f, false) };

    internal sealed record LayerInfo(string Name, float Weight, bool Additive)
    {
        public AnimatorState? DefaultState { get; set; }
    }

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public int LayerCount => _layers.Count;
    internal LayerInfo GetLayer(int index) => _layers[index];
    internal List<AnimatorTransition> AnyTransitions => _anyTransitions;

    /// <summary>Adds a layer above the existing ones; returns its index.</summary>
    public int AddLayer(string name, float weight = 1f, bool additive = false)
    {
        _layers.Add(new LayerInfo(name, Math.Clamp(weight, 0f, 1f), additive));
        return _layers.Count - 1;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.", nameof(name));
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        if (type == AnimatorParameterType.Trigger) defaultValue = 0f;
        if (type == AnimatorParameterType.Bool) defaultValue = defaultValue != 0f ? 1f : 0f;
        if (type == AnimatorParameterType.Int) defaultValue = MathF.Truncate(defaultValue);
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>Index of the parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Adds a state; the first state of a layer is where that layer starts.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, int layer = 0, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Controller '{Name}': a state needs a name.", nameof(name));
        if ((uint)layer >= (uint)_layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller '{Name}' has no layer {layer} (it has {_layers.Count}).");
        if (!(speed >= 0f) || !float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' of controller '{Name}' needs a speed of zero or more.");
        if (FindState(name, layer) != null) throw new ArgumentException($"Controller '{Name}' already has a state named '{name}' on layer {layer}.", nameof(name));
        var state = new AnimatorState(name, clip, layer, speed);
        _states.Add(state);
        _layers[layer].DefaultState ??= state;
        return state;
    }

    public void SetDefaultState(AnimatorState state)
    {
        if (!_states.Contains(state)) throw new ArgumentException($"State '{state.Name}' does not belong to controller '{Name}'.", nameof(state));
        _layers[state.Layer].DefaultState = state;
    }

    public AnimatorState? DefaultState(int layer) => (uint)layer < (uint)_layers.Count ? _layers[layer].DefaultState : null;

    public AnimatorState? FindState(string name, int layer)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Layer == layer && _states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>The first state of the layer that plays <paramref name="clip"/>, or null.</summary>
    public AnimatorState? FindState(AnimationClip clip, int layer)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Layer == layer && ReferenceEquals(_states[i].Clip, clip)) return _states[i];
        return null;
    }

    /// <summary>Adds a transition; conditions are checked against the declared parameters now, so authoring mistakes surface at once.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration, params AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(from);
        var t = MakeTransition(from, to, duration, conditions);
        from.TransitionList.Add(t);
        return t;
    }

    /// <summary>Adds a transition that is checked from every state of <paramref name="to"/>'s layer, before that state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration, params AnimatorCondition[] conditions)
    {
        var t = MakeTransition(null, to, duration, conditions);
        _anyTransitions.Add(t);
        return t;
    }

    private AnimatorTransition MakeTransition(AnimatorState? from, AnimatorState to, float duration, AnimatorCondition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(to);
        conditions ??= Array.Empty<AnimatorCondition>();
        string label = $"transition {(from?.Name ?? "any state")} → {to.Name} of controller '{Name}'";
        if (!_states.Contains(to) || (from != null && !_states.Contains(from)))
            throw new ArgumentException($"The {label} uses a state of another controller.");
        if (from != null && from.Layer != to.Layer)
            throw new ArgumentException($"The {label} crosses layers ({from.Layer} to {to.Layer}).");
        if (!(duration >= 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"The {label} needs a duration of zero or more seconds.");
        var indices = new int[conditions.Length];
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            int index = ParameterIndex(c.Parameter);
            if (index < 0) throw new ArgumentException($"The {label} tests parameter '{c.Parameter}', which the controller does not declare.");
            var type = _parameters[index].Type;
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type == AnimatorParameterType.Int,
            };
            if (!fits) throw new ArgumentException($"The {label} tests {type} parameter '{c.Parameter}' with '{c.Mode}', which does not apply to that type.");
            indices[i] = index;
        }
        return new AnimatorTransition(from, to, duration, (AnimatorCondition[])conditions.Clone(), indices);
    }

    /// <summary>
    /// The usual character set-up: a float "Speed" (Run above 0.1, else Idle), a bool "Dance",
    /// and the triggers "Die" (to Death, which is final) and "Attack" (plays once, then back to Idle).
    /// Missing clips leave out their state and its transitions.
    /// </summary>
    public static AnimatorController Character(AnimationClip idle, AnimationClip? run = null, AnimationClip? dance = null,
        AnimationClip? death = null, AnimationClip? attack = null, float fade = 0.2f, string name = "Character")
    {
        var c = new AnimatorController(name)
            .AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("Dance", AnimatorParameterType.Bool)
            .AddParameter("Die", AnimatorParameterType.Trigger)
            .AddParameter("Attack", AnimatorParameterType.Trigger);
        var idleState = c.AddState("Idle", idle);
        if (run != null)
        {
            var runState = c.AddState("Run", run);
            c.AddTransition(idleState, runState, fade, AnimatorCondition.Greater("Speed", 0.1f));
            c.AddTransition(runState, idleState, fade, AnimatorCondition.Less("Speed", 0.1f));
        }
        if (death != null)
        {
            var deathState = c.AddState("Death", death);
            deathState.IgnoresAnyState = true;
            c.AddAnyStateTransition(deathState, 0.1f, AnimatorCondition.If("Die"));
        }
        if (dance != null)
        {
            var danceState = c.AddState("Dance", dance);
            c.AddAnyStateTransition(danceState, 0.5f, AnimatorCondition.If("Dance"));
            c.AddTransition(danceState, idleState, fade, AnimatorCondition.IfNot("Dance"));
        }
        if (attack != null)
        {
            var attackState = c.AddState("Attack", attack);
            c.AddAnyStateTransition(attackState, 0.05f, AnimatorCondition.If("Attack"));
            c.AddTransition(attackState, idleState, fade).HasExitTime = true;
        }
        return c;
    }
}
