/*
 * Moves layers between states by testing transitions against parameter values. Evaluate runs it
 * before clip times and fades advance, so an exit time is compared with where the previous
 * evaluation left the clip. Values of every parameter type share one float array, indexed like the
 * controller's Parameters: the public getters and setters reach a slot through Parameter, and
 * Holds through the transition's ParameterIndices.
 */
namespace Vandrel.Engine;

/// <summary>The animator's controller: transitions taken by the named parameters.</summary>
public sealed partial class Animator
{
    private void RunController()
    {
        var c = _controller!;
        // AddLayer can put layers above the controller's own; those have no default state or
        // transitions, so they are left out.
        int layers = Math.Min(c.LayerCount, _layers.Count);
        for (int li = 0; li < layers; li++)
        {
            var l = _layers[li];
            // An empty layer, new or stopped, enters its default state and has that state's
            // transitions tested in the same pass.
            if (l.Current == null)
            {
                var start = c.DefaultState(li);
                if (start != null) PlayOn(l, start.Clip, start, 0f);
            }
            var t = PickTransition(c, li, l.Current);
            if (t == null) continue;
            // Triggers are used up here, before the next layer picks, so one trigger cannot also
            // move a higher layer in this evaluation.
            for (int i = 0; i < t.ParameterIndices.Length; i++)
            {
                int pi = t.ParameterIndices[i];
                if (c.Parameters[pi].Type == AnimatorParameterType.Trigger) _values[pi] = 0f;
            }
            // CrossFadeOn does nothing when the target is already current, so a transition to self
            // restarts the state through PlayOn, without a fade.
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
        // A clip played directly has no state, so only the transitions from any state can leave
        // it.
        if (state == null) return null;
        var own = state.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], current)) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t, Playing? current)
    {
        // Normalized counts whole loops: with an exit time of 0.9, a looping clip at 1.2 passes,
        // and goes on passing in later loops.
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
        // A changed parameter count puts all values back to their defaults before the index is
        // handed out, which keeps it within the array.
        if (_values.Length != _controller.Parameters.Count) ResetParameters();
        return i;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) World.Log.Warning(message);
    }
}
