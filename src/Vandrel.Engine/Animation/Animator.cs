using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Plays <see cref="AnimationClip"/>s on layers and writes the blended pose onto a body entity.
/// </summary>
/// <remarks>
/// <para>The body (<see cref="Target"/>) is the child entity that holds the visible model; when
/// none is set the animator takes a child named "Body" or "Model", else its first child. Its
/// placement when first animated is its rest pose, and every pose is written relative to it, so a
/// body returns to exactly where it was when nothing plays. Disabling the animator puts the body at
/// rest and starts it over: layers stop and parameters return to their defaults.</para>
/// <para>Each layer blends the states it plays by weight. <see cref="CrossFade(AnimationClip, float, int)"/>
/// fades at fixed speed: the destination's weight grows by one full weight per fade duration, so a
/// fade that starts from a partial weight ends sooner, and every other state of the layer (and the
/// rest pose, while the layer is not fully covered) shrinks in proportion. Layer 0 blends over the
/// rest pose; higher layers override the ones below by their weight, or add to them.</para>
/// <para>With an <see cref="AnimatorController"/> the animator holds the named parameters and, each
/// frame, takes at most one transition per layer (transitions from any state first, then the
/// current state's, in the order they were added). Unknown parameter, state and layer names log one
/// warning each and are otherwise ignored.</para>
/// <para>Everything runs in the after-frame phase, on scaled game time unless
/// <see cref="UseUnscaledTime"/>: transitions, time and fades advance, the pose is written, root
/// motion is applied and <see cref="ClipEnded"/> is raised.</para>
/// </remarks>
public sealed class Animator : Component
{
    private const int MaxStatesPerLayer = 8;

    private sealed class Playing
    {
        public AnimationClip Clip = null!;
        public AnimatorState? State;
        public float Time;
        public int Loops;
        public float Weight;
        public float FadeFrom;
        public bool Ended;
        public bool EndPending;

        public string Name => State?.Name ?? Clip.Name;
        public float Speed => State?.Speed ?? 1f;
        public float Normalized => Loops + Time / Clip.Length;
    }

    private sealed class Layer
    {
        public string Name = "Base";
        public float Weight = 1f;
        public bool Additive;
        public readonly List<Playing> States = new(4);
        public Playing? Current;
        /// <summary>Weight per second gained by <see cref="Current"/>; 0 when no fade runs.</summary>
        public float FadeSpeed;
        public float CurrentFadeFrom;
    }

    private readonly List<Layer> _layers = new(1);
    private readonly Stack<Playing> _pool = new();
    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private Dictionary<string, AnimationClip>? _clips;
    private HashSet<string>? _warned;
    private Transform? _target;
    private bool _bound;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _restScale = Vector3.One;
    private bool _restWritten;
    private Pose _pose = Pose.Identity;
    private float _speed = 1f;

    /// <summary>Raised when a clip that does not loop reaches its end while it is its layer's current state, with the clip and the layer.</summary>
    public event Action<AnimationClip, int>? ClipEnded;

    /// <summary>The body the pose is written to; see the remarks for the default.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (value == _target) return;
            RestoreRestPose();
            _target = value;
            _bound = false;
        }
    }

    /// <summary>The controller whose parameters, states and transitions this animator runs. Setting it starts over.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            ResetLayers();
            ResetParameters();
        }
    }

    /// <summary>Multiplies the speed of every clip and fade; zero freezes the pose.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator speed on '{Entity.Name}' must be zero or more.");
            _speed = value;
        }
    }

    /// <summary>Advance on real time, so the animation goes on while game time is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Let the clips' root motion move this entity.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The pose written last, relative to the body's rest pose.</summary>
    public Pose CurrentPose => _pose;

    public int LayerCount
    {
        get { EnsureLayers(); return _layers.Count; }
    }

    // ------------------------------------------------------------------ set-up

    /// <summary>Makes <paramref name="clip"/> playable by its name without a controller.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        (_clips ??= new Dictionary<string, AnimationClip>(StringComparer.Ordinal))[clip.Name] = clip;
    }

    /// <summary>Adds a layer above the existing ones; returns its index.</summary>
    public int AddLayer(string name, float weight = 1f, bool additive = false)
    {
        EnsureLayers();
        _layers.Add(new Layer { Name = name, Weight = Math.Clamp(weight, 0f, 1f), Additive = additive });
        return _layers.Count - 1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (TryLayer(layer, out var l)) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layer) => TryLayer(layer, out var l, warn: false) ? l.Weight : 0f;

    /// <summary>Takes the body's present placement as its rest pose (after moving it on purpose).</summary>
    public void CaptureRestPose()
    {
        _bound = false;
        Bind();
    }

    /// <summary>Puts the body back at its rest pose, stops every layer and resets the parameters.</summary>
    public void Rebind()
    {
        RestoreRestPose();
        ResetLayers();
        ResetParameters();
    }

    // ------------------------------------------------------------------ playing

    /// <summary>
    /// Plays a clip at full weight at once, dropping whatever the layer played. Without a time the
    /// clip keeps playing undisturbed when it already is the layer's state, and starts from the
    /// beginning otherwise; with <paramref name="normalizedTime"/> it jumps there.
    /// </summary>
    public void Play(AnimationClip clip, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!TryLayer(layer, out var l)) return;
        PlayOn(l, clip, _controller?.FindState(clip, layer), normalizedTime);
    }

    /// <summary>Plays the controller state, or the added clip, of that name.</summary>
    public void Play(string name, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        if (!TryLayer(layer, out var l) || !Resolve(name, layer, out var clip, out var state)) return;
        PlayOn(l, clip, state, normalizedTime);
    }

    /// <summary>
    /// Fades to the clip over <paramref name="fixedSeconds"/> (the time a fade from nothing to full
    /// weight takes). Fading to the state the layer is already in or fading to changes nothing.
    /// </summary>
    public void CrossFade(AnimationClip clip, float fixedSeconds, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!TryLayer(layer, out var l)) return;
        CrossFadeOn(l, clip, _controller?.FindState(clip, layer), fixedSeconds);
    }

    public void CrossFade(string name, float fixedSeconds, int layer = 0)
    {
        if (!TryLayer(layer, out var l) || !Resolve(name, layer, out var clip, out var state)) return;
        CrossFadeOn(l, clip, state, fixedSeconds);
    }

    /// <summary>Same as <see cref="CrossFade(AnimationClip, float, int)"/>: fades are always in seconds.</summary>
    public void CrossFadeInFixedTime(AnimationClip clip, float fixedSeconds, int layer = 0) => CrossFade(clip, fixedSeconds, layer);

    public void CrossFadeInFixedTime(string name, float fixedSeconds, int layer = 0) => CrossFade(name, fixedSeconds, layer);

    /// <summary>Stops every layer; the body returns to its rest pose on the next evaluation.</summary>
    public void Stop()
    {
        for (int i = 0; i < _layers.Count; i++) Clear(_layers[i]);
    }

    public void Stop(int layer)
    {
        if (TryLayer(layer, out var l)) Clear(l);
    }

    // ------------------------------------------------------------------ queries

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (!TryLayer(layer, out var l, warn: false) || l.Current == null) return default;
        var p = l.Current;
        return new AnimatorStateInfo(p.Name, p.Clip, p.Normalized, p.Weight, l.FadeSpeed > 0f);
    }

    /// <summary>Name of the state the layer is in or fading to; null when it plays nothing.</summary>
    public string? GetCurrentStateName(int layer = 0) =>
        TryLayer(layer, out var l, warn: false) ? l.Current?.Name : null;

    public AnimationClip? GetCurrentClip(int layer = 0) =>
        TryLayer(layer, out var l, warn: false) ? l.Current?.Clip : null;

    public float GetNormalizedTime(int layer = 0) =>
        TryLayer(layer, out var l, warn: false) && l.Current != null ? l.Current.Normalized : 0f;

    public bool IsInTransition(int layer = 0) =>
        TryLayer(layer, out var l, warn: false) && l.FadeSpeed > 0f;

    /// <summary>Blend weight of the clip within its layer (0 when it does not play there).</summary>
    public float GetWeight(AnimationClip clip, int layer = 0)
    {
        if (!TryLayer(layer, out var l, warn: false)) return 0f;
        float w = 0f;
        for (int i = 0; i < l.States.Count; i++)
            if (ReferenceEquals(l.States[i].Clip, clip)) w += l.States[i].Weight;
        return w;
    }

    /// <summary>Blend weight of the state (or directly played clip) of that name within its layer.</summary>
    public float GetWeight(string name, int layer = 0)
    {
        if (!TryLayer(layer, out var l, warn: false)) return 0f;
        float w = 0f;
        for (int i = 0; i < l.States.Count; i++)
            if (l.States[i].Name == name) w += l.States[i].Weight;
        return w;
    }

    // ------------------------------------------------------------------ parameters

    public bool HasParameter(string name) => _controller != null && _controller.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0) _values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0) _values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets the trigger until a transition that tests it is taken (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnLateUpdate()
    {
        var time = World.Time;
        Evaluate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Disabling starts the animator over (as a pooled character expects when it comes back).</summary>
    protected internal override void OnDisabled() => Rebind();

    /// <summary>
    /// Advances by <paramref name="deltaSeconds"/>: transitions, clip times and fades, then writes the
    /// pose, applies root motion and raises <see cref="ClipEnded"/>. The frame loop calls it after
    /// every frame; tests and tools may call it directly.
    /// </summary>
    public void Evaluate(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f) || !float.IsFinite(deltaSeconds)) deltaSeconds = 0f;
        EnsureLayers();
        if (_controller != null) RunController();

        float dt = deltaSeconds * _speed;
        Vector3 root = Vector3.Zero;
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            Fade(l, dt);
            for (int i = 0; i < l.States.Count; i++) Advance(l.States[i], dt, l.Weight, ref root);
        }

        _pose = Compose();
        WritePose();
        if (ApplyRootMotion && root != Vector3.Zero) Transform.Position += Transform.TransformDirection(root);
        RaiseEnded();
    }

    // ------------------------------------------------------------------ internals: layers and states

    private void EnsureLayers()
    {
        if (_layers.Count > 0) return;
        if (_controller == null)
        {
            _layers.Add(new Layer());
            return;
        }
        for (int i = 0; i < _controller.LayerCount; i++)
        {
            var info = _controller.GetLayer(i);
            _layers.Add(new Layer { Name = info.Name, Weight = info.Weight, Additive = info.Additive });
        }
    }

    private void ResetLayers()
    {
        for (int i = 0; i < _layers.Count; i++) Clear(_layers[i]);
        _layers.Clear();
    }

    private void ResetParameters()
    {
        if (_controller == null)
        {
            _values = Array.Empty<float>();
            return;
        }
        var ps = _controller.Parameters;
        if (_values.Length != ps.Count) _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].DefaultValue;
    }

    private bool TryLayer(int layer, out Layer l, bool warn = true)
    {
        EnsureLayers();
        if ((uint)layer < (uint)_layers.Count)
        {
            l = _layers[layer];
            return true;
        }
        l = null!;
        if (warn) WarnOnce("layer " + layer, $"Animator on '{Entity.Name}' has no layer {layer} (it has {_layers.Count}); the call is ignored.");
        return false;
    }

    private bool Resolve(string name, int layer, out AnimationClip clip, out AnimatorState? state)
    {
        state = _controller?.FindState(name, layer);
        if (state != null)
        {
            clip = state.Clip;
            return true;
        }
        if (_clips != null && _clips.TryGetValue(name, out var c))
        {
            clip = c;
            state = null;
            return true;
        }
        clip = null!;
        WarnOnce("state " + name, $"Animator on '{Entity.Name}' has no state or clip named '{name}' on layer {layer}; nothing is played.");
        return false;
    }

    private Playing? Find(Layer l, AnimationClip clip, AnimatorState? state)
    {
        for (int i = 0; i < l.States.Count; i++)
        {
            var p = l.States[i];
            if (state != null ? ReferenceEquals(p.State, state) : p.State == null && ReferenceEquals(p.Clip, clip)) return p;
        }
        return null;
    }

    private Playing Rent(AnimationClip clip, AnimatorState? state)
    {
        var p = _pool.Count > 0 ? _pool.Pop() : new Playing();
        p.Clip = clip;
        p.State = state;
        p.Time = 0f;
        p.Loops = 0;
        p.Weight = 0f;
        p.FadeFrom = 0f;
        p.Ended = false;
        p.EndPending = false;
        return p;
    }

    private void Release(Playing p)
    {
        p.Clip = null!;
        p.State = null;
        _pool.Push(p);
    }

    private void Clear(Layer l)
    {
        for (int i = 0; i < l.States.Count; i++) Release(l.States[i]);
        l.States.Clear();
        l.Current = null;
        l.FadeSpeed = 0f;
    }

    private void PlayOn(Layer l, AnimationClip clip, AnimatorState? state, float normalizedTime)
    {
        var p = Find(l, clip, state);
        bool wasCurrent = p != null && p == l.Current;
        if (wasCurrent && l.FadeSpeed == 0f && l.States.Count == 1 && float.IsNegativeInfinity(normalizedTime)) return;
        p ??= Rent(clip, state);
        for (int i = 0; i < l.States.Count; i++)
            if (l.States[i] != p) Release(l.States[i]);
        l.States.Clear();
        l.States.Add(p);
        l.Current = p;
        l.FadeSpeed = 0f;
        p.Weight = 1f;
        if (!float.IsNegativeInfinity(normalizedTime)) SetTime(p, normalizedTime);
        else if (!wasCurrent) SetTime(p, 0f);
    }

    private void CrossFadeOn(Layer l, AnimationClip clip, AnimatorState? state, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            PlayOn(l, clip, state, float.NegativeInfinity);
            return;
        }
        var p = Find(l, clip, state);
        if (p != null && p == l.Current) return;
        if (p == null)
        {
            p = Rent(clip, state);
            l.States.Add(p);
        }
        else if (!p.Clip.Loop)
        {
            // A clip that plays once starts over; a looping one keeps its phase so the fade has no jump.
            SetTime(p, 0f);
        }
        l.Current = p;
        l.CurrentFadeFrom = p.Weight;
        l.FadeSpeed = 1f / seconds;
        for (int i = l.States.Count - 1; i >= 0; i--)
        {
            var s = l.States[i];
            if (s == p) continue;
            if (s.Weight <= 0f)
            {
                Release(s);
                l.States.RemoveAt(i);
                continue;
            }
            s.FadeFrom = s.Weight;
        }
        while (l.States.Count > MaxStatesPerLayer) DropLightest(l);
    }

    private void DropLightest(Layer l)
    {
        int best = -1;
        for (int i = 0; i < l.States.Count; i++)
        {
            if (l.States[i] == l.Current) continue;
            if (best < 0 || l.States[i].Weight < l.States[best].Weight) best = i;
        }
        if (best < 0) return;
        Release(l.States[best]);
        l.States.RemoveAt(best);
    }

    private static void SetTime(Playing p, float normalized)
    {
        if (!float.IsFinite(normalized) || normalized < 0f) normalized = 0f;
        float len = p.Clip.Length;
        if (p.Clip.Loop)
        {
            float whole = MathF.Floor(normalized);
            p.Loops = (int)Math.Min(whole, int.MaxValue / 2);
            p.Time = (normalized - whole) * len;
        }
        else
        {
            p.Loops = 0;
            p.Time = Math.Min(normalized, 1f) * len;
        }
        p.Ended = false;
        p.EndPending = false;
    }

    private void Fade(Layer l, float dt)
    {
        var cur = l.Current;
        if (l.FadeSpeed <= 0f || cur == null) return;
        cur.Weight = Math.Min(1f, cur.Weight + dt * l.FadeSpeed);
        float span = 1f - l.CurrentFadeFrom;
        float factor = span > 0f ? (1f - cur.Weight) / span : 0f;
        for (int i = 0; i < l.States.Count; i++)
        {
            var s = l.States[i];
            if (s != cur) s.Weight = s.FadeFrom * factor;
        }
        if (cur.Weight < 1f) return;
        for (int i = l.States.Count - 1; i >= 0; i--)
        {
            var s = l.States[i];
            if (s == cur) continue;
            l.States.RemoveAt(i);
            Release(s);
        }
        l.FadeSpeed = 0f;
    }

    private static void Advance(Playing p, float dt, float layerWeight, ref Vector3 root)
    {
        float step = dt * p.Speed;
        if (step <= 0f) return;
        float len = p.Clip.Length;
        float before = p.Normalized;
        if (p.Clip.Loop)
        {
            p.Time += step;
            if (p.Time >= len)
            {
                float wraps = MathF.Floor(p.Time / len);
                p.Time -= wraps * len;
                if (p.Time >= len) p.Time = 0f;
                p.Loops += (int)wraps;
            }
        }
        else
        {
            p.Time = Math.Min(len, p.Time + step);
        }
        if (!p.Clip.Loop && p.Time >= len && !p.Ended)
        {
            p.Ended = true;
            p.EndPending = true;
        }
        var motion = p.Clip.RootMotion;
        if (motion != Vector3.Zero) root += motion * ((p.Normalized - before) * p.Weight * layerWeight);
    }

    // ------------------------------------------------------------------ internals: controller

    private void RunController()
    {
        var c = _controller!;
        int layers = Math.Min(c.LayerCount, _layers.Count);
        for (int li = 0; li < layers; li++)
        {
            var l = _layers[li];
            if (l.Current == null)
            {
                var start = c.DefaultState(li);
                if (start != null) PlayOn(l, start.Clip, start, 0f);
            }
            var t = PickTransition(c, li, l.Current);
            if (t == null) continue;
            for (int i = 0; i < t.ParameterIndices.Length; i++)
            {
                int pi = t.ParameterIndices[i];
                if (c.Parameters[pi].Type == AnimatorParameterType.Trigger) _values[pi] = 0f;
            }
            if (l.Current != null && ReferenceEquals(l.Current.State, t.To)) PlayOn(l, t.To.Clip, t.To, 0f);
            else CrossFadeOn(l, t.To.Clip, t.To, t.Duration);
        }
    }

    private AnimatorTransition? PickTransition(AnimatorController c, int layer, Playing? current)
    {
        var state = current?.State;
        if (state == null || !state.IgnoresAnyState)
        {
            var any = c.AnyTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (t.To.Layer != layer) continue;
                if (ReferenceEquals(t.To, state) && !t.CanTransitionToSelf) continue;
                if (Holds(t, current)) return t;
            }
        }
        if (state == null) return null;
        var own = state.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], current)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t, Playing? current)
    {
        if (t.HasExitTime && (current == null || current.Normalized < t.ExitTime)) return false;
        var conditions = t.ConditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            float v = _values[t.ParameterIndices[i]];
            var c = conditions[i];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (_controller == null)
        {
            WarnOnce(name, $"Animator on '{Entity.Name}' has no controller, so it has no parameter '{name}'; the call is ignored.");
            return -1;
        }
        int i = _controller.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce(name, $"Animator on '{Entity.Name}': controller '{_controller.Name}' has no parameter '{name}'; the call is ignored.");
            return -1;
        }
        var actual = _controller.Parameters[i].Type;
        if (actual != type)
        {
            WarnOnce(name, $"Animator on '{Entity.Name}': parameter '{name}' of controller '{_controller.Name}' is a {actual}, not a {type}; the call is ignored.");
            return -1;
        }
        if (_values.Length != _controller.Parameters.Count) ResetParameters();
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) World.Log.Warning(message);
    }

    // ------------------------------------------------------------------ internals: pose

    private Pose Compose()
    {
        var result = Pose.Identity;
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            if (!LayerPose(l, out var pose, out float coverage)) continue;
            float w = coverage * l.Weight;
            if (w <= 0f) continue;
            if (l.Additive && li > 0) result = Pose.Additive(result, pose, w);
            else result = w >= 1f ? pose : Pose.Lerp(result, pose, w);
        }
        return result;
    }

    private static bool LayerPose(Layer l, out Pose pose, out float coverage)
    {
        pose = Pose.Identity;
        coverage = 0f;
        float total = 0f;
        int used = 0;
        Playing? only = null;
        for (int i = 0; i < l.States.Count; i++)
        {
            if (l.States[i].Weight <= 0f) continue;
            total += l.States[i].Weight;
            used++;
            only = l.States[i];
        }
        if (used == 0) return false;
        coverage = Math.Min(1f, total);
        if (used == 1)
        {
            pose = only!.Clip.Motion.Evaluate(only.Time / only.Clip.Length);
            return true;
        }
        Vector3 pos = Vector3.Zero, scale = Vector3.Zero;
        Quaternion rot = default, first = default;
        bool haveFirst = false;
        for (int i = 0; i < l.States.Count; i++)
        {
            var s = l.States[i];
            if (s.Weight <= 0f) continue;
            float w = s.Weight / total;
            var p = s.Clip.Motion.Evaluate(s.Time / s.Clip.Length);
            pos += p.Position * w;
            scale += p.Scale * w;
            var q = p.Rotation;
            if (!haveFirst)
            {
                first = q;
                haveFirst = true;
            }
            else if (Quaternion.Dot(first, q) < 0f) q = -q;
            rot += q * w;
        }
        pose = new Pose(pos, Quaternion.Normalize(rot), scale);
        return true;
    }

    private void Bind()
    {
        if (_bound && _target != null && !_target.Entity.IsDestroyed) return;
        _bound = false;
        if (_target == null || _target.Entity.IsDestroyed) _target = FindBody();
        if (_target == null) return;
        _restPosition = _target.LocalPosition;
        _restRotation = _target.LocalRotation;
        _restScale = _target.LocalScale;
        _bound = true;
        _restWritten = false;
    }

    private Transform? FindBody()
    {
        var t = Transform;
        if (t.ChildCount == 0) return null;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var name = t.GetChild(i).Entity.Name;
            if (name == "Body" || name == "Model") return t.GetChild(i);
        }
        return t.GetChild(0);
    }

    private void WritePose()
    {
        bool rest = _pose.IsIdentity;
        if (rest && _restWritten && _bound) return;
        Bind();
        if (!_bound)
        {
            if (!rest) WarnOnce("(body)", $"Animator on '{Entity.Name}' has no body to move: give it a child entity (named 'Body') or set its Target.");
            return;
        }
        _pose.ApplyTo(_target!, _restPosition, _restRotation, _restScale);
        _restWritten = rest;
    }

    private void RestoreRestPose()
    {
        if (!_bound || _target == null || _target.Entity.IsDestroyed) return;
        _target.LocalPosition = _restPosition;
        _target.LocalRotation = _restRotation;
        _target.LocalScale = _restScale;
        _pose = Pose.Identity;
        _restWritten = true;
    }

    private void RaiseEnded()
    {
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            AnimationClip? ended = null;
            for (int i = 0; i < l.States.Count; i++)
            {
                var s = l.States[i];
                if (!s.EndPending) continue;
                s.EndPending = false;
                if (s == l.Current) ended = s.Clip;
            }
            if (ended != null) ClipEnded?.Invoke(ended, li);
        }
    }
}
