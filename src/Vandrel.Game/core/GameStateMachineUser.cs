using Kestrow.Utilities;
using Kestrow.Utils;

namespace Kestrow.Core;

/// <summary>
/// Base of components that react to the game's progress: when enabled it subscribes its nine virtual
/// callbacks to the scene's <see cref="GameStateMachine"/>, in this order: <see cref="OnGameRun"/>,
/// <see cref="OnGamePause"/>, <see cref="OnGameWin"/>, <see cref="OnGameLose"/>, <see cref="OnPostgame"/>,
/// <see cref="OnGameFinish"/> (win, then lose), <see cref="OnCustomStateA"/>, <see cref="OnCustomStateB"/>,
/// <see cref="OnCustomStateC"/>. So on a win its <see cref="OnGameWin"/> runs right before its <see cref="OnGameFinish"/>.
/// </summary>
/// <remarks>
/// A subclass that overrides <see cref="OnEnabled"/> without calling the base registers only what it
/// registers itself through <see cref="On{T}"/>. When disabled, the subscriptions of the whole entity are
/// dropped in the optimized mode of the core settings; otherwise they stay, so the callbacks keep coming
/// while the component is disabled, and enabling it again does not subscribe it a second time.
/// </remarks>
public abstract class GameStateMachineUser : SmartScript
{
    /// <summary>The machine this component's nine callbacks are subscribed to, while they are.</summary>
    private GameStateMachine? _boundTo;

    protected override void OnEnabled() => BindCallbacks();

    protected override void OnDisabled()
    {
        if (!CoreSettings.Active.stateMachineOptimizedMode) return;
        _boundTo = null;
        // Never create a machine while the scene is being torn down.
        CommonGameplayFacade.StateMachineIfPresent?.RemoveSubscriber(Entity);
    }

    private void BindCallbacks()
    {
        var machine = CommonGameplayFacade._stateMachine;
        if (machine == null) return;
        // Pooled and toggled components are enabled many times; each set of callbacks would run once per enabling.
        if (ReferenceEquals(_boundTo, machine) && !machine.IsDestroyed) return;
        _boundTo = machine;
        var owner = Entity;
        machine.On<RunningState>(OnGameRun, owner);
        machine.On<PauseState>(OnGamePause, owner);
        machine.On<WinState>(OnGameWin, owner);
        machine.On<LoseState>(OnGameLose, owner);
        machine.On<SceneLoading>(OnPostgame, owner);
        machine.On<WinState, LoseState>(OnGameFinish, owner);
        machine.On<CustomStateA>(OnCustomStateA, owner);
        machine.On<CustomStateB>(OnCustomStateB, owner);
        machine.On<CustomStateC>(OnCustomStateC, owner);
    }

    public virtual void OnCustomStateA() { }
    public virtual void OnCustomStateB() { }
    public virtual void OnCustomStateC() { }
    public virtual void OnGameRun() { }
    public virtual void OnGamePause() { }
    public virtual void OnGameWin() { }
    public virtual void OnGameLose() { }
    public virtual void OnPostgame() { }
    public virtual void OnGameFinish() { }

    /// <summary>Subscribes <paramref name="callback"/> to <typeparamref name="T"/> with this component's entity as owner.</summary>
    protected void On<T>(Action callback) where T : GameState =>
        CommonGameplayFacade._stateMachine?.On<T>(callback, Entity);

    protected void On<T1, T2>(Action callback) where T1 : GameState where T2 : GameState =>
        CommonGameplayFacade._stateMachine?.On<T1, T2>(callback, Entity);
}
