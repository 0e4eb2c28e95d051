/*
 * Entering turns the navigation agent on and aims it at the stockpile, and leaving turns it off;
 * Tick is empty because the agent does the walking.
 */
using Vandrel.Engine;

/// <summary>Walks the loaded worker to the scene's stockpile (looked up on every entry).</summary>
public class ReturnToStockpile : AIState
{
    private readonly Gatherer _gatherer;
    private readonly NavAgent _navAgent;
    private readonly Animator? _animator;

    public ReturnToStockpile(Gatherer gatherer, NavAgent navAgent, Animator? animator)
    {
        _gatherer = gatherer;
        _navAgent = navAgent;
        _animator = animator;
    }

    public override void OnEnter()
    {
        // Kept on the worker because PlaceResourcesInStockpile unloads into this same reference;
        // when none is found, no new destination is set.
        _gatherer.StockPile = _gatherer.World.FindFirst<StockPile>();
        _navAgent.Enabled = true;
        if (_gatherer.StockPile != null) _navAgent.SetDestination(_gatherer.StockPile.Transform.Position);
        _animator?.SetFloat(Gatherer.SpeedParameter, 1f);
    }

    public override void Tick() { }

    public override void OnExit()
    {
        _navAgent.Enabled = false;
        _animator?.SetFloat(Gatherer.SpeedParameter, 0f);
    }
}
