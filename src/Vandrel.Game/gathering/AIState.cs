/// <summary>
/// One activity of an agent in a <see cref="StateMachine"/>: entered, ticked once per frame while
/// current, and exited when the machine moves on.
/// </summary>
public abstract class AIState
{
    private string _commentary = "";

    /// <summary>A free description for debugging (the agents' state labels show it); empty by default.</summary>
    public string Commentary
    {
        get => _commentary;
        protected set => _commentary = value ?? "";
    }

    public abstract void OnEnter();
    public abstract void Tick();
    public abstract void OnExit();
}
