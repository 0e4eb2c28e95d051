using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vandrel.Engine;

/// <summary>
/// A body that walks the walkable surface of its world's <see cref="NavWorld"/>: it steers to a
/// destination (straight when the line is clear, along a planned route around carving obstacles
/// otherwise), accelerates and brakes within its limits, turns to face where it goes, keeps apart
/// from other agents and never leaves the walkable area or enters an obstacle.
/// </summary>
/// <remarks>
/// Agents move in <see cref="NavWorld"/>'s early update, right after the input snapshot and before
/// first-frame calls, physics steps and frame calls. A destination set during a frame is therefore
/// followed from the next step on, and the frame calls of every step see the positions of that
/// step. <see cref="Move"/> and <see cref="Warp"/> take effect at once. A disabled agent (or one on
/// an inactive entity) does not move, does not push others and forgets its path.
/// The agent owns its entity's position and yaw while <see cref="UpdatePosition"/> and
/// <see cref="UpdateRotation"/> are on; setting the transform from outside places it anew.
/// </remarks>
public sealed class NavAgent : Component
{
    private int _avoidancePriority = 50;
    /// <summary>The state of <see cref="State"/> while the agent is in no crowd.</summary>
    private AgentState _own = AgentState.Fresh();

    // Simulation state, driven by NavWorld.
    internal NavWorld? Nav;
    internal Transform? Body;
    internal int Slot = -1;

    /// <summary>
    /// The agent's settings and movement state: its slot of the crowd's array while enabled (the
    /// world copies it in and out as the agent joins and leaves), its own copy otherwise.
    /// </summary>
    internal ref AgentState State
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (Slot >= 0) return ref Nav!.StateAt(Slot);
            return ref _own;
        }
    }

    /// <summary>The agent's own copy of its state, whether or not it is the one in use.</summary>
    internal ref AgentState OwnState => ref _own;

    internal ref Vector2 Pos => ref State.Pos;
    internal ref float GroundY => ref State.GroundY;
    internal ref Vector2 Vel => ref State.Vel;
    internal ref Vector2 Desired => ref State.Desired;
    /// <summary>Unit facing on the ground, (x, z).</summary>
    internal ref Vector2 Facing => ref State.Facing;
    internal ref float StepLimit => ref State.StepLimit;
    internal ref int WrittenVersion => ref State.WrittenVersion;
    internal ref bool NeedsWrite => ref State.NeedsWrite;
    internal ref bool RotationDirty => ref State.RotationDirty;
    internal ref bool VelocityOverride => ref State.VelocityOverride;

    // Path state.
    internal ref bool HasPathFlag => ref State.HasPath;
    internal ref Vector3 Dest => ref State.Dest;
    internal ref bool Direct => ref State.Direct;
    internal Vector2[] Corners = new Vector2[8];
    internal float[] CornerRest = new float[8];
    internal int CornerCount;
    internal int CornerIndex;
    internal bool Partial;
    internal bool PlanQueued;
    internal ref int CheckedSurface => ref State.CheckedSurface;
    internal ref float NextCheck => ref State.NextCheck;
    internal float NextPlanAllowed;
    internal Vector2 PlannedFor;
    /// <summary>0..1, fixed per agent: where its periodic checks fall within the interval.</summary>
    internal float CheckPhase;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => State.Speed; set => State.Speed = NonNegative(value, nameof(Speed)); }

    /// <summary>How fast the velocity may change, in units per second squared (also the braking rate).</summary>
    public float Acceleration { get => State.Acceleration; set => State.Acceleration = NonNegative(value, nameof(Acceleration)); }

    /// <summary>Turning rate in degrees per second while <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed { get => State.AngularSpeed; set => State.AngularSpeed = NonNegative(value, nameof(AngularSpeed)); }

    /// <summary>The agent stops once it is this close to its destination, measured along the route.</summary>
    public float StoppingDistance { get => State.StoppingDistance; set => State.StoppingDistance = NonNegative(value, nameof(StoppingDistance)); }

    /// <summary>Body radius: the distance kept from obstacles and (added to theirs) from other agents.</summary>
    public float Radius { get => State.Radius; set => State.Radius = NonNegative(value, nameof(Radius)); }

    /// <summary>Height of the entity's origin above the walkable surface.</summary>
    public float BaseOffset
    {
        get => State.BaseOffset;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"NavAgent on '{Name}' needs a finite {nameof(BaseOffset)}.");
            ref var s = ref State;
            s.BaseOffset = value;
            s.NeedsWrite = true;
        }
    }

    /// <summary>0 (most important) to 99; when two agents press on each other the one with the higher number gives way more.</summary>
    public int AvoidancePriority
    {
        get => _avoidancePriority;
        set
        {
            if ((uint)value > 99) throw new ArgumentOutOfRangeException(nameof(value), value, $"NavAgent on '{Name}' needs an avoidance priority from 0 to 99.");
            _avoidancePriority = value;
            State.Weight = value + 1f;
        }
    }

    /// <summary>Whether the agent keeps apart from other agents (and they from it).</summary>
    public bool Separation { get => State.Separation; set => State.Separation = value; }

    /// <summary>Slow down on the approach so as to stop at the stopping distance.</summary>
    public bool AutoBraking { get => State.AutoBraking; set => State.AutoBraking = value; }

    /// <summary>Whether the agent turns its entity towards its movement direction.</summary>
    public bool UpdateRotation { get => State.UpdateRotation; set => State.UpdateRotation = value; }

    /// <summary>
    /// Whether the agent moves its entity. When off the simulation still runs (see
    /// <see cref="NextPosition"/>) but the transform is left alone; turning it on again puts the
    /// entity at the simulated position.
    /// </summary>
    public bool UpdatePosition
    {
        get => State.UpdatePosition;
        set
        {
            ref var s = ref State;
            if (s.UpdatePosition == value) return;
            s.UpdatePosition = value;
            if (value) s.NeedsWrite = true;
        }
    }

    /// <summary>While true the agent keeps its path but brakes to a halt; false resumes.</summary>
    public bool IsStopped { get => State.IsStopped; set => State.IsStopped = value; }

    /// <summary>The point the agent heads for (on the walkable area); setting it calls <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => Dest;
        set => SetDestination(value);
    }

    /// <summary>True from a successful <see cref="SetDestination"/> until <see cref="ResetPath"/> or disabling; still true after arrival.</summary>
    public bool HasPath => HasPathFlag;

    /// <summary>
    /// Always false: a destination is followed at once. When the line to it is blocked and the
    /// frame's search budget is spent, the agent steers straight (or along its old route) until its
    /// search runs in one of the next frames.
    /// </summary>
    public bool PathPending => false;

    /// <summary>True while the route ends short of the destination because the surface does not reach it; the remaining distance then counts to the route's end.</summary>
    public bool IsPathPartial => HasPathFlag && !Direct && Partial;

    /// <summary>Number of route corners while following a planned route; 0 when steering straight.</summary>
    public int PathCornerCount => Direct ? 0 : CornerCount;

    /// <summary>Current velocity on the ground plane. Setting it replaces the velocity for the next frame's movement; steering then goes on from it.</summary>
    public Vector3 Velocity
    {
        get => new(Vel.X, 0f, Vel.Y);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"NavAgent on '{Name}' needs a finite velocity.");
            Vel = new Vector2(value.X, value.Z);
            VelocityOverride = true;
        }
    }

    /// <summary>The velocity steering asks for (before acceleration limits and avoidance); zero when stopped, arrived or without a path.</summary>
    public Vector3 DesiredVelocity => new(Desired.X, 0f, Desired.Y);

    /// <summary>Distance left along the route to the destination; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPathFlag) return 0f;
            if (Direct) return Vector2.Distance(Pos, new Vector2(Dest.X, Dest.Z));
            return Vector2.Distance(Pos, Corners[CornerIndex]) + CornerRest[CornerIndex];
        }
    }

    /// <summary>The simulated position (the entity's position while <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition => new(Pos.X, GroundY + State.BaseOffset, Pos.Y);

    /// <summary>The navigation world this agent walks in (null before it is first enabled).</summary>
    public NavWorld? NavWorld => Nav;

    /// <summary>
    /// Heads for the walkable point nearest <paramref name="target"/>. Returns false, changing
    /// nothing, when the agent is disabled or its world has no walkable area.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
            throw new ArgumentOutOfRangeException(nameof(target), target, $"NavAgent on '{Name}' was given a destination that is not a finite point.");
        if (Slot < 0 || Nav == null) return false;
        return Nav.SetAgentDestination(this, target);
    }

    /// <summary>Forgets the destination and route; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        HasPathFlag = false;
        Direct = true;
        CornerCount = 0;
        CornerIndex = 0;
        PlanQueued = false;
        Desired = Vector2.Zero;
        StepLimit = float.MaxValue;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> on the ground at once, sliding along edges and obstacles. Ignored while disabled.</summary>
    public void Move(Vector3 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Z))
            throw new ArgumentOutOfRangeException(nameof(offset), offset, $"NavAgent on '{Name}' was asked to move by an offset that is not finite.");
        if (Slot < 0 || Nav == null) return;
        Nav.MoveAgent(this, offset);
    }

    /// <summary>
    /// Puts the agent at the walkable point nearest <paramref name="position"/>, with no velocity and
    /// no path. Returns false (staying put) when disabled or when no walkable point lies within
    /// <see cref="NavWorld.MaxPlacementDistance"/>.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            throw new ArgumentOutOfRangeException(nameof(position), position, $"NavAgent on '{Name}' was asked to warp to a point that is not finite.");
        if (Slot < 0 || Nav == null) return false;
        return Nav.WarpAgent(this, position);
    }

    protected internal override void OnEnabled()
    {
        Nav ??= NavWorld.Of(World);
        Body = Transform;
        Nav.AddAgent(this);
    }

    protected internal override void OnDisabled()
    {
        ResetPath();
        Vel = Vector2.Zero;
        VelocityOverride = false;
        Nav?.RemoveAgent(this);
    }

    private float NonNegative(float value, string what)
    {
        if (!(value >= 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(what, value, $"NavAgent on '{Name}' needs a finite {what} of zero or more, got {value}.");
        return value;
    }
}
