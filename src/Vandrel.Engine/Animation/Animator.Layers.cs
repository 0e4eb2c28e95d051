/*
 * Keeps the list of states each layer plays and moves their times and weights. Play and CrossFade
 * calls go through TryLayer to PlayOn or CrossFadeOn, which only set up the list and the fade;
 * Evaluate then calls Fade and Advance on each layer to carry them on. Layers and played states
 * are recycled through two stacks, so a released one must no longer be referenced by any layer.
 * Code that touches the layers has to call LeaveLone first, because in the lone state the played
 * state's time is out of date.
 */
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>The animator's layers: the states each plays, their times and their fixed-speed fades.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Layers are built on first use, so setting a controller only has to drop the old ones.
    /// Without a controller there is a single layer at full weight.
    /// </summary>
    private void EnsureLayers()
    {
        if (_layers.Count > 0) return;
        if (_controller == null)
        {
            _layers.Add(TakeLayer("Base", 1f, false));
            return;
        }
        for (int i = 0; i < _controller.LayerCount; i++)
        {
            var info = _controller.GetLayer(i);
            _layers.Add(TakeLayer(info.Name, info.Weight, info.Additive));
        }
    }

    /// <summary>A cleared layer with these settings: one the animator dropped before, else a new one.</summary>
    private Layer TakeLayer(string name, float weight, bool additive)
    {
        // ResetLayers clears a layer before pushing it, so a spare has no states and no fade; only
        // its settings are replaced here.
        var l = _spareLayers.Count > 0 ? _spareLayers.Pop() : new Layer();
        l.Name = name;
        l.Weight = weight;
        l.Additive = additive;
        l.CurrentFadeFrom = 0f;
        return l;
    }

    private void ResetLayers()
    {
        // This has to come before the clearing: LeaveLone writes to the first state of layer 0,
        // which must still be there.
        LeaveLone();
        // Pushing from the top down leaves layer 0 on top of the stack, so it is the first taken
        // again.
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            Clear(_layers[i]);
            _spareLayers.Push(_layers[i]);
        }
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
        LeaveLone();
        EnsureLayers();
        // The unsigned comparison also rejects negative indices, as -1 turns into 4294967295.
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
        // A controller state wins over an added clip of the same name; an added clip comes back
        // with a null state.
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
            // A controller state is matched by the state itself, so two states sharing a clip
            // remain separate entries; a directly played clip matches only an entry without a
            // state.
            if (state != null ? ReferenceEquals(p.State, state) : p.State == null && ReferenceEquals(p.Clip, clip)) return p;
        }
        return null;
    }

    private Playing Rent(AnimationClip clip, AnimatorState? state)
    {
        // Release drops only the references, so the times, weights and flags of the previous use
        // have to be reset here.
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
        // Read before Current is replaced below, because it decides whether the clip keeps its
        // time.
        bool wasCurrent = p != null && p == l.Current;
        // Negative infinity stands for "no time given". In the middle of a fade the method goes
        // on, to drop the other states and raise this one to full weight with its time kept.
        if (wasCurrent && l.FadeSpeed == 0f && l.States.Count == 1 && float.IsNegativeInfinity(normalizedTime)) return;
        // The states given up go back first, so switching clips takes the one just dropped.
        for (int i = 0; i < l.States.Count; i++)
            if (l.States[i] != p) Release(l.States[i]);
        l.States.Clear();
        p ??= Rent(clip, state);
        l.States.Add(p);
        l.Current = p;
        l.FadeSpeed = 0f;
        p.Weight = 1f;
        if (!float.IsNegativeInfinity(normalizedTime)) SetTime(p, normalizedTime);
        else if (!wasCurrent) SetTime(p, 0f);
    }

    private void CrossFadeOn(Layer l, AnimationClip clip, AnimatorState? state, float seconds)
    {
        // Zero, negative, NaN and infinite durations switch at once, which also keeps the division
        // for FadeSpeed valid.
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
        // The speed does not depend on the starting weight: from 0.25 with 0.4 seconds it is 2.5
        // per second, so the fade ends after 0.3 seconds.
        l.CurrentFadeFrom = p.Weight;
        l.FadeSpeed = 1f / seconds;
        for (int i = l.States.Count - 1; i >= 0; i--)
        {
            var s = l.States[i];
            if (s == p) continue;
            // A state can still be at zero when its fade is replaced before any evaluation. It
            // adds nothing to the blend, so it goes back to the pool; walking backwards keeps
            // RemoveAt from skipping entries.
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

    /// <summary>
    /// Makes room when quick successive fades pile up states. The current state is never chosen,
    /// and on equal weights the earliest in the list goes.
    /// </summary>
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
        // For a looping clip of 2 seconds, 2.25 gives 2 loops and a time of 0.5; a clip that plays
        // once is held at its end instead.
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
        // Clearing both flags lets a restarted clip report its end again.
        p.Ended = false;
        p.EndPending = false;
    }

    private void Fade(Layer l, float dt)
    {
        var cur = l.Current;
        if (l.FadeSpeed <= 0f || cur == null) return;
        cur.Weight = Math.Min(1f, cur.Weight + dt * l.FadeSpeed);
        float span = 1f - l.CurrentFadeFrom;
        // The others shrink by the share of the fade still to go: if the current state rises from
        // 0.2 to 0.6, the factor is 0.4 / 0.8 = 0.5, and a state that began at 0.8 drops to 0.4,
        // so the sum stays 1.
        float factor = span > 0f ? (1f - cur.Weight) / span : 0f;
        for (int i = 0; i < l.States.Count; i++)
        {
            var s = l.States[i];
            if (s != cur) s.Weight = s.FadeFrom * factor;
        }
        // At full weight the others are at zero and are released, leaving the single state without
        // a fade that EnterLone looks for.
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
            StepLooping(ref p.Time, ref p.Loops, len, step);
        }
        else
        {
            p.Time = Math.Min(len, p.Time + step);
        }
        // Ended stays set while the clip is held at its end, so EndPending is raised once per
        // play; RaiseEnded clears it after the pose is written.
        if (!p.Clip.Loop && p.Time >= len && !p.Ended)
        {
            p.Ended = true;
            p.EndPending = true;
        }
        var motion = p.Clip.RootMotion;
        // Root motion follows the normalised progress of this step, loops included. Half a clip
        // with -0.4 on Z, at weight 0.5 on a full layer, adds -0.1.
        if (motion != Vector3.Zero) root += motion * ((p.Normalized - before) * p.Weight * layerWeight);
    }

    /// <summary>Moves a looping clip's time on by <paramref name="step"/> seconds, wrapping at its end and counting the wraps.</summary>
    private static void StepLooping(ref float time, ref int loops, float len, float step)
    {
        time += step;
        if (time >= len)
        {
            // A step may span several loops: 0.5 plus 0.8 in a 0.6 second clip gives 1.3, so 2
            // wraps and a time of 0.1.
            float wraps = MathF.Floor(time / len);
            time -= wraps * len;
            // Rounding can leave the time at the clip's length after the subtraction; zero keeps
            // it below.
            if (time >= len) time = 0f;
            loops += (int)wraps;
        }
    }
}
