using Kestrow.Core;
using Kestrow.Utilities;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Shows the fade-out entity when a scene load starts, after <c>nextLevelLoadDelay</c> of real time.
/// The show is a delayed call of the tween engine, so the tween reset of the load, when it comes first,
/// cancels it.
/// </summary>
public class SceneTransitionAnimations : SmartScript
{
    public Entity? _fadeOut;

    private Action? _fadeOutAction;

    protected override void OnStart()
    {
        CommonGameplayFacade._stateMachine?.On<SceneLoading>(_fadeOutAction ??= FadeOut);
    }

    public void FadeOut() => _fadeOut.On(CoreSettings.Active.nextLevelLoadDelay, true);
}
