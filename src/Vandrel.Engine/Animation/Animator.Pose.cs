/*
 * Turns the layers' weighted states into one pose and puts it on the body. Evaluate calls Compose,
 * then WritePose, and RaiseEnded last; WritePose calls Bind, which finds the body and records its
 * rest placement before the first write. Poses are relative to that placement, so it must be
 * captured while the body is at rest, or the offset of an earlier pose would become part of it.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The animator's pose: the layers composed over the rest pose, written onto the body.</summary>
public sealed partial class Animator
{
    private Pose Compose()
    {
        var result = Pose.Identity;
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            if (!LayerPose(l, out var pose, out float coverage)) continue;
            // Whatever the layer does not cover shows what lies below: a state at 0.3 on a layer
            // of weight 0.5 counts for 0.15.
            float w = coverage * l.Weight;
            if (w <= 0f) continue;
            // The lowest layer is never additive, even when its flag is set.
            result = Over(result, pose, w, l.Additive && li > 0);
        }
        return result;
    }

    /// <summary>A layer's pose laid over the layers below it by its weight <paramref name="w"/> (above 0).</summary>
    private static Pose Over(in Pose below, in Pose pose, float w, bool additive)
    {
        if (additive) return Pose.Additive(below, pose, w);
        return w >= 1f ? pose : Pose.Lerp(below, pose, w);
    }

    /// <summary>The clip's pose <paramref name="time"/> seconds in (wrapped or held by the caller), shared with the world's other animators.</summary>
    private Pose Sample(AnimationClip clip, float time) =>
        (_samples ??= PoseSamples.Of(World)).Sample(clip, time);

    private bool LayerPose(Layer l, out Pose pose, out float coverage)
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
        // A lone state's pose is taken whole; its partial weight acts only through coverage.
        if (used == 1)
        {
            pose = Sample(only!.Clip, only.Time);
            return true;
        }
        Vector3 pos = Vector3.Zero, scale = Vector3.Zero;
        Quaternion rot = default, first = default;
        bool haveFirst = false;
        for (int i = 0; i < l.States.Count; i++)
        {
            var s = l.States[i];
            if (s.Weight <= 0f) continue;
            // Dividing by the total makes the shares add up to 1, so a layer that is half faded in
            // does not shrink its positions and scales.
            float w = s.Weight / total;
            var p = Sample(s.Clip, s.Time);
            pos += p.Position * w;
            scale += p.Scale * w;
            var q = p.Rotation;
            // q and -q are the same rotation, but summing opposite signs would cancel them out, so
            // each is flipped to the side of the first.
            if (!haveFirst)
            {
                first = q;
                haveFirst = true;
            }
            else if (Quaternion.Dot(first, q) < 0f) q = -q;
            rot += q * w;
        }
        // A weighted sum of unit quaternions is generally shorter than one, so it is normalised to
        // be a rotation again.
        pose = new Pose(pos, Quaternion.Normalize(rot), scale);
        return true;
    }

    private void Bind()
    {
        if (_bound && _target != null && !_target.EntityDestroyed) return;
        _bound = false;
        if (_target == null || _target.Entity.IsDestroyed) _target = FindBody();
        if (_target == null) return;
        _restPosition = _target.LocalPosition;
        _restRotation = _target.LocalRotation;
        _restScale = _target.LocalScale;
        _bound = true;
        // The newly bound body has not been written yet, so even an identity pose must go through
        // once.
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
        // With the rest pose already in place nothing is written, so an idle animator leaves the
        // body's transform alone.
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

    /// <summary>
    /// The binding is kept, so the next pose still uses the same rest placement.
    /// </summary>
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
                // Cleared for states fading out as well, so their end is dropped rather than
                // reported later.
                s.EndPending = false;
                if (s == l.Current) ended = s.Clip;
            }
            // Raised after the walk over the states, so a handler may play another clip on this
            // layer without disturbing that loop.
            if (ended != null) ClipEnded?.Invoke(ended, li);
        }
    }
}
