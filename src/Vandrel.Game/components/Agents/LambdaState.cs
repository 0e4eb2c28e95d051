/*
 * Forwards each step of a state to a callback given at construction; a null callback is accepted
 * there and throws only when its step comes due.
 */
namespace Kestrow;

/// <summary>A state made of three callbacks; the short form keeps no-op enter and exit callbacks.</summary>
public class LambdaState : AIState
{
    private readonly Action? _onEnter;
    private readonly Action? _tick;
    private readonly Action? _onExit;

    public LambdaState(Action? onEnter, Action? tick, Action? onExit, string commentary = "")
    {
        _onEnter = onEnter;
        _tick = tick;
        _onExit = onExit;
        Commentary = commentary;
    }

    public LambdaState(Action? tick, string commentary = "") : this(static () => { }, tick, static () => { }, commentary) { }

    public override void OnEnter() => Due(_onEnter, "enter")();
    public override void Tick() => Due(_tick, "tick")();
    public override void OnExit() => Due(_onExit, "exit")();

    /// <summary>
    /// Only returns the callback; the second pair of parentheses in the callers runs it. The
    /// message carries the commentary to tell apart states that share this class.
    /// </summary>
    private Action Due(Action? callback, string which) =>
        callback ?? throw new InvalidOperationException($"LambdaState '{Commentary}' was built without a {which} callback, and its {which} step is due.");
}
