using System.Numerics;
using System.Runtime.InteropServices;

namespace Vandrel.Engine;

/// <summary>
/// The settings and movement state of one agent that the crowd's step reads or writes every frame.
/// While the agent is enabled it lives in its world's array, indexed by slot, so a step walks one
/// contiguous array instead of a crowd of objects spread over the heap; while it is not, it lives in
/// the agent (see <see cref="NavAgent.State"/>). What a step reads for the neighbour grid and the
/// steering comes first, what the transform sync and turning read after it.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct AgentState
{
    public Vector2 Pos;
    public Vector2 Vel;
    public float Radius;
    /// <summary>Avoidance priority plus one: the share of a push a neighbour leaves to this agent.</summary>
    public float Weight;
    public float Speed;
    public float Acceleration;
    public float StepLimit;
    public float StoppingDistance;
    public Vector3 Dest;
    /// <summary>Unit facing on the ground, (x, z).</summary>
    public Vector2 Facing;
    public bool Separation;
    public bool HasPath;
    public bool IsStopped;
    public bool Direct;
    /// <summary>On a planned route (not <see cref="Direct"/>): the corner headed for and the route's length after it, copied from the agent's corners.</summary>
    public Vector2 Corner;
    public float Rest;
    /// <summary>Whether the route goes on after <see cref="Corner"/>.</summary>
    public bool MoreCorners;

    public Vector2 Desired;
    public float AngularSpeed;
    public float TurnStep, TurnCos, TurnSin;
    public float GroundY;
    public float BaseOffset;
    public int WrittenVersion;
    public int CheckedSurface;
    public float NextCheck;
    public bool VelocityOverride;
    public bool AutoBraking;
    public bool UpdateRotation;
    public bool UpdatePosition;
    public bool NeedsWrite;
    public bool RotationDirty;

    /// <summary>The state of a new agent: the defaults of its settings, facing +Z, no path.</summary>
    public static AgentState Fresh() => new()
    {
        Radius = 0.5f,
        Weight = 50 + 1f,
        Speed = 3.5f,
        Acceleration = 8f,
        StepLimit = float.MaxValue,
        Facing = Vector2.UnitY,
        Separation = true,
        Direct = true,
        AngularSpeed = 120f,
        TurnStep = -1f,
        WrittenVersion = int.MinValue,
        AutoBraking = true,
        UpdateRotation = true,
        UpdatePosition = true,
    };
}
