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
public sealed partial class Animator : Component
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
    // Layers and played states outlive a start-over: a pooled character is disabled and enabled for
    // every life, and its next clip takes the ones its last life used.
    private readonly Stack<Layer> _spareLayers = new(1);
    private readonly Stack<Playing> _pool = new(2);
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
    private Clock? _clock;
    private PoseSamples? _samples;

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
        LeaveLone();
        EnsureLayers();
        _layers.Add(TakeLayer(name, Math.Clamp(weight, 0f, 1f), additive));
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
        LeaveLone();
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
        var time = _clock ??= World.Time;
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
        if (_loneClip != null && EvaluateLone(deltaSeconds)) return;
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
        EnterLone();
    }
}
