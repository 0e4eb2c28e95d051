using Vandrel.Engine;

/// <summary>Unloads the worker into the stockpile, one unit per frame.</summary>
public class PlaceResourcesInStockpile : AIState
{
    /// <summary>The run counter of units unloaded at stockpiles.</summary>
    public const string StockpiledCounter = "stockpiled";

    private readonly Gatherer _gatherer;

    public PlaceResourcesInStockpile(Gatherer gatherer) => _gatherer = gatherer;

    public override void OnEnter() { }
    public override void OnExit() { }

    public override void Tick()
    {
        // A stockpile removed under the worker's feet keeps the load on the worker rather than losing it.
        if (_gatherer.Gathered <= 0 || !_gatherer.StockPile.IsAlive()) return;
        _gatherer.Take();
        _gatherer.StockPile!.Add();
        _gatherer.World.Stats.Add(StockpiledCounter);
    }
}
