using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// Emits and moves simple particles (points with a size and a colour) that the window draws as
/// billboards.
/// </summary>
/// <remarks>
/// <para>A play runs in cycles of <see cref="Duration"/> seconds: particles come at
/// <see cref="RateOverTime"/> per second and in <see cref="Bursts"/> at their cycle times; a
/// looping system starts the next cycle, one that does not loop stops emitting at the end and stops
/// playing once its last particle has died.</para>
/// <para>With <see cref="PlayOnAwake"/> the system starts (from the beginning) every time it becomes
/// enabled, at its next after-frame call, unless <see cref="Play"/> or <see cref="Stop"/> was called
/// first; becoming disabled stops it and removes its particles. <see cref="Play"/>,
/// <see cref="Stop"/>, <see cref="Clear"/> and <see cref="Pause"/> act on the active particle
/// systems below this one too unless asked not to.</para>
/// <para>Particles live in arrays sized by <see cref="MaxParticles"/> and made once; emission
/// beyond that is dropped. <see cref="Particles"/> holds what to draw after every update. Random
/// draws come from a generator seeded by <see cref="Seed"/> (or, when it is 0, by the entity's id
/// and the world's seed), so a run can be repeated.</para>
/// </remarks>
public sealed class ParticleSystem : Component, IIndexedItem
{
    private const float Gravity = 9.81f;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    // ----- authored settings

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime = 1f;
    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize = 0.2f;
    public Color StartColor = Color.White;
    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColors;
    /// <summary>Multiply the colour towards <see cref="EndTint"/> over each particle's life.</summary>
    public bool ColorOverLifetime = true;
    /// <summary>Colour factor reached at the end of life; the default keeps the colour and fades to transparent.</summary>
    public Color EndTint = new(1f, 1f, 1f, 0f);
    /// <summary>Size factor reached at the end of life (1 keeps the size, 0 shrinks to nothing).</summary>
    public float EndSizeMultiplier = 1f;
    /// <summary>Multiplies the pull of gravity (9.81 units/s² downwards); 0 floats.</summary>
    public float GravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;
    public readonly List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;
    /// <summary>Advance on real time, so the effect goes on while game time is paused.</summary>
    public bool UseUnscaledTime;
    /// <summary>Fixed random seed; 0 derives one from the entity (different per system, same per run).</summary>
    public uint Seed;

    // ----- state

    private int _maxParticles = 1000;
    private Particle[] _particles = Array.Empty<Particle>();
    private ParticleVertex[] _vertices = Array.Empty<ParticleVertex>();
    private int _count;
    private float _time;
    private double _rateAccumulator;
    private bool _playing, _emitting, _paused, _awakePending;
    private int _plays;
    private FastRandom _random;
    private bool _randomReady;
    private Vector3 _lastEmitterPosition;
    private bool _haveLastEmitterPosition;
    private readonly List<ParticleSystem> _family = new();
    internal int RegistryIndex = -1;
    int IIndexedItem.SetIndex { get => RegistryIndex; set => RegistryIndex = value; }

    /// <summary>Most particles alive at once; changing it keeps the oldest ones that still fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 1 || value > 1_000_000)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"MaxParticles of the particle system on '{Entity?.Name}' must be 1..1000000.");
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_particles.Length == 0) return;
            Array.Resize(ref _particles, value);
            Array.Resize(ref _vertices, value);
            if (_count > value) _count = value;
        }
    }

    /// <summary>Playing: started and not stopped, and (when it does not loop) not yet finished. False while paused.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    public int ParticleCount => _count;

    /// <summary>What to draw: the living particles in world space, as of the last update.</summary>
    public ReadOnlySpan<ParticleVertex> Particles => _vertices.AsSpan(0, _count);

    /// <summary>Emitting or with particles alive, here or (with <paramref name="withChildren"/>) below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        CollectFamily();
        for (int i = 0; i < _family.Count; i++)
            if (_family[i]._emitting || _family[i]._count > 0) return true;
        return false;
    }

    public void AddBurst(float time, int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, $"A burst of the particle system on '{Entity.Name}' needs a count of zero or more.");
        Bursts.Add(new ParticleBurst(time, count));
    }

    // ------------------------------------------------------------------ control

    /// <summary>Starts from the beginning (a paused system resumes instead; a playing one goes on undisturbed).</summary>
    public void Play(bool withChildren = true)
    {
        PlayOwn();
        if (!withChildren) return;
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i].PlayOwn();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopOwn(behavior);
        if (!withChildren) return;
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i].StopOwn(behavior);
    }

    /// <summary>Removes every living particle; emission goes on if it was running.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearOwn();
        if (!withChildren) return;
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i].ClearOwn();
    }

    /// <summary>Freezes emission and particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseOwn();
        if (!withChildren) return;
        CollectFamily();
        for (int i = 0; i < _family.Count; i++) _family[i].PauseOwn();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        EnsureRandom();
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
            if (!EmitOne(m, m.Translation, 0f)) break;
        RebuildVertices();
        WakeLateUpdate();
    }

    private void PlayOwn()
    {
        WakeLateUpdate();
        _awakePending = false;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        EnsureBuffers();
        _plays++;
        _randomReady = false;
        EnsureRandom();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateAccumulator = 0;
        _haveLastEmitterPosition = false;
    }

    private void StopOwn(ParticleStopBehavior behavior)
    {
        _awakePending = false;
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ClearOwn();
    }

    private void ClearOwn() => _count = 0;

    private void PauseOwn()
    {
        if (_playing || _count > 0) _paused = true;
    }

    private void CollectFamily()
    {
        _family.Clear();
        Entity.GetComponentsInChildren(_family);
        _family.Remove(this);
    }

    // ------------------------------------------------------------------ lifecycle

    // The buffers, and the room of the family list that every play, stop and clear fills, are made
    // with the system, so the first play of a pooled copy (an enemy's hit sparks, revived from the
    // spawner's stock) allocates nothing during play.
    protected internal override void OnCreate()
    {
        EnsureBuffers();
        CollectFamily();
        _family.Clear();
    }

    protected internal override void OnEnabled()
    {
        ParticleSystemRegistry.Of(World).Add(this);
        _awakePending = PlayOnAwake;
        WakeLateUpdate();
    }

    protected internal override void OnDisabled()
    {
        ParticleSystemRegistry.Of(World).Remove(this);
        StopOwn(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected internal override void OnLateUpdate()
    {
        var time = World.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>
    /// Advances by <paramref name="deltaSeconds"/>: ages and moves the particles, emits new ones and
    /// refreshes <see cref="Particles"/>. The frame loop calls it after every frame.
    /// </summary>
    public void Simulate(float deltaSeconds)
    {
        if (_awakePending)
        {
            _awakePending = false;
            if (PlayOnAwake) PlayOwn();
        }
        if (!(deltaSeconds > 0f) || !float.IsFinite(deltaSeconds)) deltaSeconds = 0f;
        if (_paused || (_count == 0 && !_emitting))
        {
            if (!_paused && _playing && !_emitting) _playing = false;
            if (_count > 0 || _paused) RebuildVertices();
            SleepWhenIdle();
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        Move(deltaSeconds);
        if (_emitting && deltaSeconds > 0f) EmitOverTime(deltaSeconds, m);
        if (!_emitting && _count == 0) _playing = false;
        RebuildVertices();
        SleepWhenIdle();
    }

    // Stopped, with no particle left and no play on awake to come, a step changes nothing until
    // something plays, emits or enables the system again (each of which wakes it), so the frame loop
    // need not visit it: a level holds an idle spark system on every enemy.
    private void SleepWhenIdle()
    {
        if (!_awakePending && !_paused && !_playing && !_emitting && _count == 0) SleepLateUpdate();
    }

    // ------------------------------------------------------------------ simulation

    private void EnsureBuffers()
    {
        if (_particles.Length == _maxParticles) return;
        _particles = new Particle[_maxParticles];
        _vertices = new ParticleVertex[_maxParticles];
        _count = 0;
    }

    private void EnsureRandom()
    {
        if (_randomReady) return;
        ulong seed = Seed != 0
            ? Seed
            : FastRandom.Mix((ulong)Entity.Id * 0x100000001B3UL ^ (ulong)(uint)(World.Options.Seed ?? 0)) ^ (ulong)_plays;
        _random = new FastRandom(seed);
        _randomReady = true;
    }

    private Vector3 GravityVector()
    {
        if (GravityModifier == 0f) return Vector3.Zero;
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        return SimulationSpace == ParticleSimulationSpace.World ? g : Transform.InverseTransformDirection(g);
    }

    private void Move(float dt)
    {
        if (dt <= 0f) return;
        var g = GravityVector() * dt;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void EmitOverTime(float dt, in Matrix4x4 m)
    {
        float duration = MathF.Max(Duration, 0.001f);
        var here = m.Translation;
        var from = _haveLastEmitterPosition ? _lastEmitterPosition : here;
        _lastEmitterPosition = here;
        _haveLastEmitterPosition = true;

        float remaining = dt;
        float consumed = 0f;
        int guard = 0;
        while (_emitting && remaining > 0f && guard++ < 1000)
        {
            float t = _time;
            float step = MathF.Min(remaining, duration - t);
            if (step <= 0f) step = remaining;
            for (int b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time < t || burst.Time >= t + step || burst.Time >= duration) continue;
                float f = (consumed + burst.Time - t) / dt;
                EmitMany(burst.Count, m, from, here, f, f, dt);
            }
            if (RateOverTime > 0f)
            {
                _rateAccumulator += RateOverTime * (double)step;
                int n = (int)Math.Floor(_rateAccumulator + 1e-6);
                if (n > 0)
                {
                    _rateAccumulator -= n;
                    EmitMany(n, m, from, here, consumed / dt, (consumed + step) / dt, dt);
                }
            }
            consumed += step;
            remaining -= step;
            _time = t + step;
            if (_time >= duration - 1e-5f)
            {
                if (Looping) _time = 0f;
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Emits <paramref name="n"/> particles spread over the frame between fractions <paramref name="f0"/> and <paramref name="f1"/>.</summary>
    private void EmitMany(int n, in Matrix4x4 m, Vector3 from, Vector3 here, float f0, float f1, float dt)
    {
        if (n <= 0) return;
        for (int k = 0; k < n; k++)
        {
            float f = Math.Clamp(f0 + (f1 - f0) * ((k + 0.5f) / n), 0f, 1f);
            var at = Vector3.Lerp(from, here, f);
            if (!EmitOne(m, at, (1f - f) * dt)) return;
        }
    }

    private bool EmitOne(in Matrix4x4 m, Vector3 emitterPosition, float preAge)
    {
        if (_count >= _particles.Length) return false;
        SampleShape(out var point, out var direction);
        ref var p = ref _particles[_count];
        float speed = StartSpeed.Lerp(_random.NextFloat());
        p.Lifetime = MathF.Max(StartLifetime.Lerp(_random.NextFloat()), 1e-4f);
        p.Size = MathF.Max(0f, StartSize.Lerp(_random.NextFloat()));
        var palette = StartColors;
        p.Color = palette != null && palette.Length > 0 ? palette[(int)(_random.NextUInt() % (uint)palette.Length)] : StartColor;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector3.TransformNormal(point, m) + emitterPosition;
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(direction, m)) * speed;
            if (float.IsNaN(p.Velocity.X)) p.Velocity = Vector3.Zero;
        }
        else
        {
            p.Position = point;
            p.Velocity = direction * speed;
        }
        p.Age = 0f;
        _count++;
        if (preAge > 0f)
        {
            if (preAge >= p.Lifetime)
            {
                _count--;
                return true;
            }
            p.Age = preAge;
            p.Position += p.Velocity * preAge;
        }
        return true;
    }

    private void SampleShape(out Vector3 point, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                direction = _random.OnUnitSphere();
                point = direction * (ShapeRadius * MathF.Cbrt(_random.NextFloat()));
                break;
            }
            case ParticleShape.Box:
            {
                point = new Vector3(_random.Signed() * 0.5f * BoxSize.X, _random.Signed() * 0.5f * BoxSize.Y, _random.Signed() * 0.5f * BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                // Farther out on the disc means farther out in the cone, as if every particle came from one apex.
                float rho = MathF.Sqrt(_random.NextFloat());
                float phi = _random.NextFloat() * MathF.PI * 2f;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                point = new Vector3(c * rho * ShapeRadius, s * rho * ShapeRadius, 0f);
                float tilt = Math.Clamp(ConeAngle, 0f, 90f) * MathUtil.Deg2Rad * rho;
                float st = MathF.Sin(tilt);
                direction = new Vector3(st * c, st * s, MathF.Cos(tilt));
                break;
            }
        }
    }

    private void RebuildVertices()
    {
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var tint = EndTint;
        bool fade = ColorOverLifetime;
        float endSize = EndSizeMultiplier;
        var ps = _particles;
        var vs = _vertices;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            float t = p.Age / p.Lifetime;
            ref var v = ref vs[i];
            v.Position = local ? Vector3.Transform(p.Position, m) : p.Position;
            v.Size = p.Size * (1f + (endSize - 1f) * t);
            v.Color = fade ? p.Color * Color.LerpUnclamped(Color.White, tint, t) : p.Color;
        }
    }
}
