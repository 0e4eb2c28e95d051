/*
 * Polls the parent worker's state each frame and redraws the word and its colour only when the
 * state object changes. Both components are looked up once, and without either of them updates do
 * nothing.
 */
using Vandrel.Engine;

/// <summary>A word under a worker's load count that says what the worker is doing.</summary>
public class GathererStateLabel : Component
{
    private Text? _text;
    private Gatherer? _gatherer;
    private AIState? _shown;

    protected override void OnCreate() => _text = GetComponent<Text>();

    protected override void OnStart() => _gatherer = GetComponentInParent<Gatherer>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (_text == null || _gatherer == null) return;
        var state = _gatherer.CurrentState;
        // Since _shown starts null, a worker without a state yet leaves the text and colour as
        // they were.
        if (ReferenceEquals(state, _shown)) return;
        _shown = state;
        _text.Value = Describe(state);
        _text.Color = state is Flee ? new Color(1f, 0.45f, 0.35f) : new Color(1f, 1f, 1f, 0.9f);
    }

    public static string Describe(AIState? state) => state switch
    {
        SearchForResource => "searching",
        MoveToSelectedResource => "to the wood",
        HarvestResource => "chopping",
        ReturnToStockpile => "carrying",
        PlaceResourcesInStockpile => "unloading",
        Flee => "fleeing!",
        _ => "",
    };
}
