namespace Vandrel.Engine;

public sealed partial class World
{
    // The calls the world makes to its components and the tests its lists are tidied with. They are
    // made with the first world rather than at their first use, so that no first creation, switch,
    // destruction or tidy in the middle of play makes a delegate (the static constructor fixes when).
    private static readonly Action<Component> CallOnCreate, CallOnEnabled, CallOnDisabled, CallOnDestroyed,
        CallOnStart, CallOnPhysicsStep, CallOnApplicationQuit;
    private static readonly Predicate<Component> IsGone;
    private static readonly Predicate<Component?> IsEmptyOrGone;
    private static readonly Predicate<PendingDestroy> TargetIsGone;

    static World()
    {
        CallOnCreate = static x => x.OnCreate();
        CallOnEnabled = static x => x.OnEnabled();
        CallOnDisabled = static x => x.OnDisabled();
        CallOnDestroyed = static x => x.OnDestroyed();
        CallOnStart = static x => x.OnStart();
        CallOnPhysicsStep = static x => x.OnPhysicsStep();
        CallOnApplicationQuit = static x => x.OnApplicationQuit();
        IsGone = static c => c.IsDestroyed;
        IsEmptyOrGone = static c => c == null || c.IsDestroyed;
        TargetIsGone = static p => (p.Entity?.IsDestroyed ?? false) || (p.Component?.IsDestroyed ?? false);
    }
}
