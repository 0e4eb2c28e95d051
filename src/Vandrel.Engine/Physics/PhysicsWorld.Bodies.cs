/*
 * Keeps the list of registered rigidbodies and advances them by one step. Registering puts a body
 * on its transform's node and hands it colliders at or below that transform; unregistering undoes
 * both. MoveKinematicBodies only applies queued targets, while StepDynamicBodies takes the other
 * bodies in registration order, and StepBody integrates, pushes out of solids, writes the pose and
 * decides on sleep. The collider stamps tie this together: a sleeping body remembers its support's
 * stamp and wakes once that differs. WritingPoses is raised around pose writes so that the node
 * does not wake sleepers for them.
 */
using System.Numerics;

namespace Vandrel.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Upper limit on push-out passes; a pass that finds no penetration ends the loop sooner.
    /// </summary>
    private const int ResolveIterations = 4;
    /// <summary>
    /// Slow steps needed in a row; one faster step starts the count again.
    /// </summary>
    private const int StepsBeforeSleep = 25;
    /// <summary>
    /// In radians per second, as the rotation integration in StepBody uses it.
    /// </summary>
    private const float MaxAngularSpeed = 50f;

    /// <summary>
    /// Slots 0 to _bodyCount - 1 are filled, and a registered body's BodyIndex equals its slot; -1
    /// means not registered.
    /// </summary>
    private Rigidbody[] _bodies = new Rigidbody[16];
    private int _bodyCount;
    /// <summary>
    /// Scratch for StepBody, parallel to _bodyShapeIds and overwritten for each body, so nothing
    /// may hold on to it between calls.
    /// </summary>
    private Shape[] _bodyShapes = new Shape[8];
    private int[] _bodyShapeIds = new int[8];

    internal void RegisterBody(Rigidbody body)
    {
        if (body.BodyIndex >= 0 || body.IsDestroyed) return;
        var node = NodeOf(body.Transform);
        if (node.Body != null && node.Body != body)
            throw new InvalidOperationException($"'{body.Entity.Name}' already has an enabled Rigidbody; an entity carries one body at most.");
        node.Body = body;
        if (_bodyCount == _bodies.Length) Array.Resize(ref _bodies, _bodyCount * 2);
        body.BodyIndex = _bodyCount;
        _bodies[_bodyCount++] = body;
        body.WakeUp();
        ReattachBelow(body.Transform);
    }

    internal void UnregisterBody(Rigidbody body)
    {
        int index = body.BodyIndex;
        if (index < 0) return;
        // Keep registration order for a stable step order.
        for (int i = index; i < _bodyCount - 1; i++)
        {
            // Shifting costs more than swapping in the last body but keeps the order: removing
            // slot 1 of A, B, C, D leaves A, C, D, with C now 1 and D 2.
            _bodies[i] = _bodies[i + 1];
            _bodies[i].BodyIndex = i;
        }
        _bodies[--_bodyCount] = null!;
        body.BodyIndex = -1;
        // A body that leaves (a pooled projectile switched off) drops what was queued for it.
        body.ClearPending();
        body.HasMoveTarget = false;
        body.HasRotationTarget = false;
        var node = body.Transform.PhysicsNode;
        if (node != null && node.Body == body)
        {
            node.Body = null;
            ReattachBelow(body.Transform);
            ReleaseNodeIfEmpty(node);
        }
        // Colliders that still point at the body (its entity left mid-hierarchy) drop it.
        while (body.ProxyCount > 0)
        {
            int id = body.Proxies[body.ProxyCount - 1];
            body.RemoveProxy(id);
            // The collider may already belong to another body; only an attachment to this one is
            // cleared.
            if (_attached[id] == body)
            {
                _attached[id] = null;
                MarkPairDirty(id, force: true);
            }
        }
    }

    /// <summary>Works out again which body each registered collider at or under <paramref name="root"/> belongs to.</summary>
    private void ReattachBelow(Transform root)
    {
        var node = root.PhysicsNode;
        if (node != null)
        {
            for (int k = 0; k < node.ProxyCount; k++)
            {
                int id = node.Proxies[k];
                var body = FindBody(root);
                // Colliders whose body is unchanged keep their stamp, so bodies asleep on them are
                // not disturbed.
                if (body == _attached[id]) continue;
                _attached[id]?.RemoveProxy(id);
                body?.AddProxy(id);
                _attached[id] = body;
                _stamp[id]++;
                MarkPairDirty(id, force: true);
            }
        }
        for (int i = 0; i < root.ChildCount; i++) ReattachBelow(root.GetChild(i));
    }

    private void WakeAllBodies()
    {
        for (int i = 0; i < _bodyCount; i++) _bodies[i].WakeUp();
    }

    private int CountAwakeBodies()
    {
        int n = 0;
        for (int i = 0; i < _bodyCount; i++)
            if (!_bodies[i].IsKinematic && !_bodies[i].IsSleeping) n++;
        return n;
    }

    private void MoveKinematicBodies()
    {
        WritingPoses = true;
        try
        {
            for (int i = 0; i < _bodyCount; i++)
            {
                var b = _bodies[i];
                if (!b.IsKinematic) continue;
                // Forces queued on a kinematic body are dropped here, so they do not burst out if
                // it later turns dynamic.
                b.ClearPending();
                if (b.HasMoveTarget)
                {
                    b.HasMoveTarget = false;
                    b.Transform.Position = b.MoveTarget;
                }
                if (b.HasRotationTarget)
                {
                    b.HasRotationTarget = false;
                    b.Transform.Rotation = b.RotationTarget;
                }
            }
        }
        finally { WritingPoses = false; }
    }

    private void StepDynamicBodies(float dt)
    {
        _lastContacts = 0;
        for (int i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic) continue;
            // A body that fell asleep without a support has SupportId -1 and is not woken by this
            // check.
            if (b.IsSleeping)
            {
                // Whatever it rests on moved, changed or left: wake and fall.
                if (b.SupportId >= 0 && _stamp[b.SupportId] != b.SupportStamp) b.WakeUp();
                else continue;
            }
            StepBody(b, dt);
        }
    }

    private void StepBody(Rigidbody b, float dt)
    {
        float invMass = 1f / b.Mass;
        var v = b.Velocity;
        var w = b.AngularVelocity;
        if (b.UseGravity) v += _gravity * dt;
        // Forces scale with time and inverse mass, impulses with inverse mass only. With mass 2
        // and dt 0.02, a force of 100 adds 1 to the speed and an impulse of 100 adds 50.
        v += b.PendingForce * (invMass * dt) + b.PendingAcceleration * dt + b.PendingImpulse * invMass + b.PendingVelocityChange;
        bool angular = w != Vector3.Zero || b.PendingTorque != Vector3.Zero || b.PendingAngularAcceleration != Vector3.Zero ||
                       b.PendingAngularImpulse != Vector3.Zero || b.PendingAngularVelocityChange != Vector3.Zero;
        if (angular)
        {
            float invInertia = 1f / InertiaOf(b);
            w += b.PendingTorque * (invInertia * dt) + b.PendingAngularAcceleration * dt + b.PendingAngularImpulse * invInertia + b.PendingAngularVelocityChange;
            w *= MathF.Max(0f, 1f - b.AngularDrag * dt);
            w = b.ApplyRotationConstraints(w);
            float speed = w.Length();
            if (speed > MaxAngularSpeed) w *= MaxAngularSpeed / speed;
        }
        b.ClearPending();
        // The clamp makes heavy drag stop the body instead of reversing it: drag 60 at dt 0.02
        // would give a factor of -0.2.
        v *= MathF.Max(0f, 1f - b.Drag * dt);
        v = b.ApplyPositionConstraints(v);

        var t = b.Transform;
        var pos0 = t.Position;
        var rot0 = t.Rotation;
        var pos = b.HasMoveTarget ? b.MoveTarget : pos0 + v * dt;
        var rot = rot0;
        if (b.HasRotationTarget) rot = b.RotationTarget;
        else if (w != Vector3.Zero)
        {
            // First-order step of half the angular velocity times the rotation. Adding it
            // lengthens the quaternion, hence the normalizing.
            var spin = new Quaternion(w * (0.5f * dt), 0f) * rot0;
            rot = Quaternion.Normalize(new Quaternion(rot0.X + spin.X, rot0.Y + spin.Y, rot0.Z + spin.Z, rot0.W + spin.W));
        }
        b.HasMoveTarget = false;
        b.HasRotationTarget = false;

        // The body's solid shapes at the new pose, moved rigidly from where they were synced.
        int n = 0;
        // The world-space rotation that takes rot0 to rot, applied around the old position.
        var turn = rot * Quaternion.Inverse(rot0);
        var shift = pos - pos0;
        for (int k = 0; k < b.ProxyCount; k++)
        {
            int id = b.Proxies[k];
            if ((_flags[id] & ProxyFlags.Trigger) != 0) continue;
            if (n == _bodyShapes.Length)
            {
                Array.Resize(ref _bodyShapes, n * 2);
                Array.Resize(ref _bodyShapeIds, n * 2);
            }
            _bodyShapes[n] = _shapes[id].Moved(pos0, turn, shift);
            _bodyShapeIds[n] = id;
            n++;
        }

        int supportId = -1;
        bool touched = false;
        for (int iter = 0; iter < ResolveIterations && n > 0; iter++)
        {
            bool any = false;
            for (int k = 0; k < n; k++)
            {
                int id = _bodyShapeIds[k];
                var bounds = _bodyShapes[k].ComputeBounds();
                // LayerBit holds one set bit, so Log2 turns it back into the layer index: bit 1 <<
                // 5 gives row 5.
                int mask = (int)_collides[BitOperations.Log2((uint)_hot[id].LayerBit)];
                int stamp = NextStamp();
                _candidateCount = 0;
                Gather(_solids, bounds, mask, stamp);
                for (int c = 0; c < _candidateCount; c++)
                {
                    int q = _candidates[c];
                    var other = _attached[q];
                    if (other == b) continue;
                    if (!Narrowphase.Penetration(_bodyShapes[k], _shapes[q], out var normal, out float depth)) continue;
                    _lastContacts++;
                    any = touched = true;
                    bool otherDynamic = other != null && !other.IsKinematic;
                    float share = 1f;
                    // The lighter body takes the larger part: mass 1 against mass 3 gives 1 / (1 +
                    // 1/3), or 0.75 of the depth.
                    if (otherDynamic) share = invMass / (invMass + 1f / other!.Mass);
                    var correction = b.ApplyPositionConstraints(normal * (depth * share));
                    pos += correction;
                    // All shapes shift together so the body stays rigid and later candidates are
                    // tested against the corrected pose.
                    for (int s = 0; s < n; s++) _bodyShapes[s] = _bodyShapes[s].Shifted(correction);
                    if (otherDynamic) v = ResolveDynamicPair(b, other!, v, normal);
                    else v = ResolveAgainstStatic(b, v, normal);
                    // The normal points towards this body, so only surfaces within 60 degrees of
                    // level count as support; the last one found wins.
                    if (normal.Y > 0.5f) supportId = q;
                }
            }
            if (!any) break;
        }

        b.SetVelocities(v, w);
        // Moves under about a millionth of a unit are not written, which spares a resting body the
        // sync.
        if (Vector3.DistanceSquared(pos, pos0) > 1e-12f || rot != rot0)
        {
            WritingPoses = true;
            try
            {
                if (Vector3.DistanceSquared(pos, pos0) > 1e-12f) t.Position = pos;
                if (rot != rot0) t.Rotation = rot;
            }
            finally { WritingPoses = false; }
            // Later bodies of this step meet it where it is now.
            for (int k = 0; k < b.ProxyCount; k++) SyncProxy(b.Proxies[k], _nodes[b.Proxies[k]]!.Transform);
        }

        if (!SleepEnabled) return;
        float still = SleepSpeed * SleepSpeed;
        // Slowness alone is not rest: a thrown body at the top of its arc is slow too, but touches
        // nothing while gravity pulls.
        bool resting = touched || !b.UseGravity || _gravity == Vector3.Zero;
        if (resting && v.LengthSquared() < still && w.LengthSquared() < still)
        {
            if (++b.LowSpeedSteps >= StepsBeforeSleep)
                b.FallAsleep(supportId, supportId >= 0 ? _stamp[supportId] : 0);
        }
        else b.LowSpeedSteps = 0;
    }

    private Vector3 ResolveAgainstStatic(Rigidbody b, Vector3 v, Vector3 normal)
    {
        // Negative means moving into the surface. That part is removed entirely, so there is no
        // bounce, and its size limits the friction.
        float vn = Vector3.Dot(v, normal);
        if (vn >= 0f) return v;
        v -= normal * vn;
        v = ApplyFriction(v, normal, -vn);
        return b.ApplyPositionConstraints(v);
    }

    private Vector3 ResolveDynamicPair(Rigidbody a, Rigidbody other, Vector3 va, Vector3 normal)
    {
        float invA = 1f / a.Mass, invB = 1f / other.Mass;
        var vb = other.Velocity;
        float vn = Vector3.Dot(va - vb, normal);
        if (vn >= 0f) return va;
        // Impulse that leaves both with the same speed along the normal. Masses 1 and 3 at -4 and
        // 0 give j = 3, and both end at -1.
        float j = -vn / (invA + invB);
        va += normal * (j * invA);
        // The other body's velocity is stored at once, while this one's is returned because
        // StepBody still holds it in a local.
        other.SetVelocities(other.ApplyPositionConstraints(vb - normal * (j * invB)), other.AngularVelocity);
        other.WakeUp();
        return a.ApplyPositionConstraints(va);
    }

    /// <summary>Coulomb friction: the sliding speed drops by at most the friction times the normal speed removed.</summary>
    private Vector3 ApplyFriction(Vector3 v, Vector3 normal, float normalSpeed)
    {
        var tangent = v - normal * Vector3.Dot(v, normal);
        float ts = tangent.Length();
        if (ts < 1e-9f) return v;
        float drop = _friction * normalSpeed;
        // With friction 0.5 and normal speed 2 the drop is 1: a slide of 3 becomes 2, and one of
        // 0.8 stops without reversing.
        return drop >= ts ? v - tangent : v - tangent * (drop / ts);
    }

    /// <summary>A scalar moment of inertia: a solid sphere as wide as the body's shapes.</summary>
    private float InertiaOf(Rigidbody b)
    {
        // The floor keeps the inertia above zero for tiny shapes, since StepBody divides by it.
        float r = 0.05f;
        var p = b.Transform.Position;
        for (int k = 0; k < b.ProxyCount; k++)
        {
            ref var h = ref _hot[b.Proxies[k]];
            // Farthest reach of the bounds from the transform's position along each axis, so an
            // off-centre collider raises the inertia.
            var e = Vector3.Max(Vector3.Abs(h.Max - p), Vector3.Abs(h.Min - p));
            r = MathF.Max(r, MathF.Max(e.X, MathF.Max(e.Y, e.Z)));
        }
        if (b.ProxyCount == 0) r = 0.5f;
        return 0.4f * b.Mass * r * r;
    }
}
