using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The animator's lone state: one layer playing one looping clip, with no fade and no controller, which
/// is how a crowd's characters spend their lives (a walk, over and over). While it holds, the clip's
/// time lives in the animator's own fields and a frame reads nothing but the animator, the shared clip
/// and the body: the layer, its list and the played state are objects of their own, each one more wait
/// on memory for every character every frame. Anything that looks at or changes the layers first puts
/// the time back into the played state and leaves the lone state; the next full evaluation takes it up
/// again when the shape still fits. Both ways compute the same values with the same steps.
/// </summary>
public sealed partial class Animator
{
    /// <summary>The lone state's clip; null while the layers are evaluated in full.</summary>
    private AnimationClip? _loneClip;
    private float _loneTime;
    private int _loneLoops;
    /// <summary>The state's coverage times the layer weight, as <see cref="Compose"/> works it out.</summary>
    private float _loneWeight;

    /// <summary>Whether the next evaluation takes the lone state's short way.</summary>
    internal bool PlaysLone => _loneClip != null;

    /// <summary>Takes up the lone state when the layers have its shape (after a full evaluation).</summary>
    private void EnterLone()
    {
        if (_controller != null || _layers.Count != 1) return;
        var l = _layers[0];
        if (l.FadeSpeed != 0f || l.States.Count != 1) return;
        var p = l.States[0];
        if (p != l.Current || p.State != null || !p.Clip.Loop || !(p.Weight > 0f)) return;
        _loneClip = p.Clip;
        _loneTime = p.Time;
        _loneLoops = p.Loops;
        _loneWeight = Math.Min(1f, p.Weight) * l.Weight;
    }

    /// <summary>Puts the lone state's time back into the played state and returns to full evaluation.</summary>
    private void LeaveLone()
    {
        if (_loneClip == null) return;
        var p = _layers[0].States[0];
        p.Time = _loneTime;
        p.Loops = _loneLoops;
        _loneClip = null;
    }

    /// <summary>
    /// One evaluation in the lone state, the same steps as the full one takes for this shape; false
    /// (having left the lone state) when root motion has to be applied.
    /// </summary>
    private bool EvaluateLone(float deltaSeconds)
    {
        var clip = _loneClip!;
        if (ApplyRootMotion && clip.RootMotion != Vector3.Zero)
        {
            LeaveLone();
            return false;
        }
        float dt = deltaSeconds * _speed;
        if (!(dt <= 0f)) StepLooping(ref _loneTime, ref _loneLoops, clip.Length, dt);
        var result = Pose.Identity;
        var pose = Sample(clip, _loneTime);
        if (!(_loneWeight <= 0f)) result = Over(result, pose, _loneWeight, additive: false);
        _pose = result;
        WritePose();
        return true;
    }
}
