using System.Numerics;

namespace Vandrel.Engine;

// The movement of the crowd: steering, acceleration, avoidance of neighbours, separation and the
// surface constraint. Everything works on arrays indexed by agent slot, refilled every step.
public sealed partial class NavWorld
{
    /// <summary>Extra distance in which neighbours are looked at, beyond touching.</summary>
    private const float NeighbourSkin = 0.05f;
    /// <summary>Below this speed an agent does not turn.</summary>
    private const float TurnSpeedThreshold = 0.1f;

    private readonly AgentHash _hash = new();
    private Vector2[] _pos = new Vector2[64];
    private Vector2[] _next = new Vector2[64];
    private Vector2[] _vel0 = new Vector2[64];
    private Vector2[] _corr = new Vector2[64];
    private float[] _rad = new float[64];
    private float[] _weight = new float[64];
    private float _maxRadius, _maxSpeed;

    private void EnsureCrowdCapacity(int n)
    {
        if (_pos.Length >= n) return;
        int size = _pos.Length;
        while (size < n) size *= 2;
        _pos = new Vector2[size];
        _next = new Vector2[size];
        _vel0 = new Vector2[size];
        _corr = new Vector2[size];
        _rad = new float[size];
        _weight = new float[size];
    }

    private void StepCrowd(float h, float now)
    {
        int n = _agentCount;
        float maxR = 0f, maxV = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _pos[i] = a.Pos;
            _vel0[i] = a.Vel;
            _rad[i] = a.Separation ? a.Radius : -1f;
            _weight[i] = a.AvoidancePriority + 1f;
            if (a.Radius > maxR) maxR = a.Radius;
            float v = MathF.Max(a.Speed, a.Vel.Length());
            if (v > maxV) maxV = v;
        }
        _maxRadius = maxR;
        _maxSpeed = maxV;
        // A cell is wide enough for every pair that could touch within this step.
        float cell = MathF.Max(0.05f, 2f * maxR + 2f * maxV * h + NeighbourSkin);
        _hash.Build(_pos, _rad, n, cell);

        for (int i = 0; i < n; i++) _next[i] = Steer(_agents[i], i, h, now);
        for (int i = 0; i < n; i++) _pos[i] = _next[i];

        _hash.Build(_pos, _rad, n, cell);
        Separate(n);

        bool constrain = _areaCount > 0;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = _pos[i] + _corr[i];
            if (constrain)
            {
                var before = p;
                ConstrainBody(ref p, ref a.GroundY, a.Radius);
                var push = p - before;
                float pl = push.LengthSquared();
                if (pl > 1e-12f)
                {
                    // Slide: drop the part of the velocity that runs into the wall or obstacle.
                    var nrm = push / MathF.Sqrt(pl);
                    float into = Vector2.Dot(a.Vel, nrm);
                    if (into < 0) a.Vel -= into * nrm;
                }
            }
            if (p != a.Pos)
            {
                a.Pos = p;
                a.NeedsWrite = true;
            }
        }
    }

    /// <summary>Desired velocity, acceleration, braking, avoidance and turning of one agent; returns its next position.</summary>
    private Vector2 Steer(NavAgent a, int i, float h, float now)
    {
        Vector2 desired = a.HasPathFlag && !a.IsStopped ? DesiredVelocity(a, h, now) : Vector2.Zero;
        if (!a.HasPathFlag || a.IsStopped) a.StepLimit = float.MaxValue;
        a.Desired = desired;

        Vector2 v;
        if (a.VelocityOverride)
        {
            // Cleared when the frame's movement is written, so it holds over every substep.
            v = a.Vel;
        }
        else
        {
            v = MoveTowards(a.Vel, desired, a.Acceleration * h);
            float step = v.Length() * h;
            // Never run past the stopping point, whatever the acceleration allows.
            if (step > a.StepLimit) v *= a.StepLimit / step;
        }

        if (_rad[i] >= 0f && v != Vector2.Zero) v = Avoid(i, v, h);
        a.Vel = v;

        if (a.UpdateRotation && a.AngularSpeed > 0)
        {
            float speed2 = v.LengthSquared();
            if (speed2 > TurnSpeedThreshold * TurnSpeedThreshold)
            {
                float target = MathF.Atan2(v.X, v.Y) * MathUtil.Rad2Deg;
                float delta = MathUtil.DeltaAngle(a.Yaw, target);
                if (delta != 0)
                {
                    float maxTurn = a.AngularSpeed * h;
                    a.Yaw = MathF.Abs(delta) <= maxTurn ? target : a.Yaw + MathF.Sign(delta) * maxTurn;
                    a.RotationDirty = true;
                }
            }
        }
        return a.Pos + v * h;
    }

    /// <summary>Where steering wants to go and how fast; also advances route corners and sets the step limit.</summary>
    private Vector2 DesiredVelocity(NavAgent a, float h, float now)
    {
        if (_trivial)
        {
            // Every line is clear now: a route from before is no longer needed.
            if (!a.Direct) { a.Direct = true; a.CornerCount = 0; }
        }
        else if (a.CheckedSurface != _surfaceVersion || now >= a.NextCheck) Recheck(a, now);
        Vector2 target;
        float rest;
        if (a.Direct)
        {
            target = new Vector2(a.Dest.X, a.Dest.Z);
            rest = 0f;
        }
        else
        {
            target = a.Corners[a.CornerIndex];
            // A corner counts as passed within the body's radius: a crowd pushing through one corner
            // never has every member touch the exact point.
            float reach = MathF.Max(MathF.Max(0.1f, a.Radius), a.Vel.Length() * h * 1.5f);
            while (a.CornerIndex < a.CornerCount - 1 && Vector2.DistanceSquared(target, a.Pos) <= reach * reach)
            {
                a.CornerIndex++;
                target = a.Corners[a.CornerIndex];
            }
            rest = a.CornerRest[a.CornerIndex];
        }
        var to = target - a.Pos;
        float dist = to.Length();
        float stopAt = dist + rest - a.StoppingDistance;
        if (stopAt <= 1e-4f || dist < 1e-6f)
        {
            a.StepLimit = 0f;
            return Vector2.Zero;
        }
        a.StepLimit = stopAt;
        float speed = a.Speed;
        if (a.AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * stopAt));
        return to * (speed / dist);
    }

    /// <summary>
    /// Keeps the agent from closing on touching neighbours: the closing part of its velocity towards
    /// each one is limited to its share of the gap that is left. It may still slide sideways, so a
    /// crowd wraps around whatever it chases instead of piling onto it.
    /// </summary>
    private Vector2 Avoid(int i, Vector2 v, float h)
    {
        var pi = _pos[i];
        float ri = _rad[i], wi = _weight[i];
        float vi = v.Length();
        _hash.CellOf(pi, out int cx, out int cz);
        float invH = 1f / h;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int qx = cx + dx, qz = cz + dz;
                for (int j = _hash.First(qx, qz); j >= 0; j = _hash.Next(j))
                {
                    if (j == i || !_hash.InCell(j, qx, qz)) continue;
                    var d = _pos[j] - pi;
                    float rr = ri + _rad[j];
                    float vj = _vel0[j].Length();
                    float look = rr + (vi + vj) * h + NeighbourSkin;
                    float d2 = d.LengthSquared();
                    if (d2 >= look * look || d2 < 1e-12f) continue;
                    float dist = MathF.Sqrt(d2);
                    var nrm = d / dist;
                    float away = Vector2.Dot(_vel0[j], nrm);
                    float closing = Vector2.Dot(v, nrm) - (away > 0 ? away : 0f);
                    float wj = _weight[j];
                    float gap = dist - rr;
                    float allowed = (gap > 0 ? gap : 0f) * invH * (wj / (wi + wj));
                    if (closing > allowed) v -= (closing - allowed) * nrm;
                }
            }
        }
        return v;
    }

    /// <summary>Pushes overlapping pairs apart; the agent with the higher priority number takes the larger part of the push.</summary>
    private void Separate(int n)
    {
        Array.Clear(_corr, 0, n);
        for (int i = 0; i < n; i++)
        {
            float ri = _rad[i];
            if (ri < 0) continue;
            var pi = _pos[i];
            float wi = _weight[i];
            _hash.CellOf(pi, out int cx, out int cz);
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int qx = cx + dx, qz = cz + dz;
                    for (int j = _hash.First(qx, qz); j >= 0; j = _hash.Next(j))
                    {
                        if (j <= i || !_hash.InCell(j, qx, qz)) continue;
                        float rr = ri + _rad[j];
                        var d = _pos[j] - pi;
                        float d2 = d.LengthSquared();
                        if (d2 >= rr * rr) continue;
                        Vector2 nrm;
                        float dist;
                        if (d2 < 1e-10f)
                        {
                            // Same spot: split them along a direction fixed by the pair, not by chance.
                            float angle = (i * 0.618034f + j * 0.414214f) * MathF.Tau;
                            nrm = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                            dist = 0f;
                        }
                        else
                        {
                            dist = MathF.Sqrt(d2);
                            nrm = d / dist;
                        }
                        float overlap = rr - dist;
                        float wj = _weight[j];
                        float inv = 1f / (wi + wj);
                        _corr[i] -= nrm * (overlap * wi * inv);
                        _corr[j] += nrm * (overlap * wj * inv);
                    }
                }
            }
        }
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float l2 = d.LengthSquared();
        if (l2 <= maxDelta * maxDelta) return target;
        return current + d * (maxDelta / MathF.Sqrt(l2));
    }
}
