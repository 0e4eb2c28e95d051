using System.Numerics;
using Kestrow.Utilities;

/// <summary>Chooses the worker's next pile: one of its five nearest non-empty piles, at random; searches again every frame while there is none.</summary>
public class SearchForResource : AIState
{
    private readonly Gatherer _gatherer;
    private readonly List<GatherableResource> _all = new();
    private readonly List<(float Distance, int Order, GatherableResource Pile)> _sorted = new();
    private readonly List<(int Key, int Order, GatherableResource Pile)> _shuffled = new();

    public SearchForResource(Gatherer gatherer) => _gatherer = gatherer;

    public override void OnEnter() { }
    public override void OnExit() { }

    public override void Tick() => _gatherer.Target = ChooseOneOfTheNearestResources(5);

    /// <summary>A pile picked uniformly among the <paramref name="n"/> nearest ones that have units left; null when there is none.</summary>
    public GatherableResource? ChooseOneOfTheNearestResources(int n)
    {
        _all.Clear();
        _gatherer.World.FindAll(_all);
        var from = _gatherer.Transform.Position;
        _sorted.Clear();
        for (int i = 0; i < _all.Count; i++)
            _sorted.Add((Vector3.Distance(from, _all[i].Transform.Position), i, _all[i]));
        // The order breaks ties, which keeps the sort stable.
        _sorted.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));

        _shuffled.Clear();
        for (int i = 0; i < _sorted.Count && _shuffled.Count < n; i++)
        {
            var pile = _sorted[i].Pile;
            if (pile._available <= 0) continue;
            int key = (int)MathF.Min(MathF.Floor(KMath.Random(0f, 1f) * int.MaxValue), int.MaxValue - 1);
            _shuffled.Add((key, _shuffled.Count, pile));
        }
        _all.Clear();
        if (_shuffled.Count == 0) return null;
        _shuffled.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order));
        var chosen = _shuffled[0].Pile;
        _shuffled.Clear();
        return chosen;
    }
}
