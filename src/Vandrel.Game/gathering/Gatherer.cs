using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// A worker that walks to one of the nearest resource piles, harvests it until it carries its maximum,
/// carries the load to the stockpile and unloads it one unit per frame, then starts over. A beast in
/// its <see cref="EnemyDetector"/> makes it drop its load as a new pile and flee until the beast has
/// been out of range for a while.
/// </summary>
/// <remarks>
/// The cycle is a <see cref="StateMachine"/> of six states built once, on creation. Transitions in
/// the order they are checked: Search → Move (a target is chosen); Move → Search (stuck over 1 s);
/// Move → Harvest (within 1 of the target); Harvest → Search (the pile is gone or empty and the
/// worker is not full); Harvest → Return (full); Return → Place (within 1 of the stockpile);
/// Place → Search (all unloaded); any state → Flee (a beast in range); Flee → Search (none in range).
/// The navigation agent is enabled only while walking (Move, Return, Flee).
/// </remarks>
public class Gatherer : SmartScript
{
    public const string SpeedParameter = "Speed";
    public const string HarvestParameter = "Harvest";
    public const string FleeParameter = "Flee";

    /// <summary>Raised with the new carried count whenever it changes.</summary>
    public event Action<int>? OnGatheredChanged;

    /// <summary>The load at which the worker goes to unload.</summary>
    public int _maxCarried = 20;

    private StateMachine? _stateMachine;
    private int _gathered;
    private WoodDropper? _dropper;

    /// <summary>The pile being worked.</summary>
    public GatherableResource? Target { get; set; }

    /// <summary>The stockpile to unload at (looked up again each time the worker sets off to it).</summary>
    public StockPile? StockPile { get; set; }

    /// <summary>Units carried.</summary>
    public int Gathered => _gathered;

    public AIState? CurrentState => _stateMachine?.CurrentState;

    public SearchForResource Search { get; private set; } = null!;
    public MoveToSelectedResource MoveToResource { get; private set; } = null!;
    public HarvestResource Harvest { get; private set; } = null!;
    public ReturnToStockpile ReturnToStockpile { get; private set; } = null!;
    public PlaceResourcesInStockpile PlaceResources { get; private set; } = null!;
    public Flee Flee { get; private set; } = null!;

    internal bool IsFull => _gathered >= _maxCarried;

    protected override void OnCreate()
    {
        var navAgent = Get<NavAgent>(canBeNull: false)!;
        var animator = Get<Animator>();
        var enemyDetector = AddComponent<EnemyDetector>();
        var particles = Entity.GetComponentInChildren<ParticleSystem>(includeInactive: true);

        var machine = new StateMachine(0f);
        _stateMachine = machine;
        Search = new SearchForResource(this);
        MoveToResource = new MoveToSelectedResource(this, navAgent, animator);
        Harvest = new HarvestResource(this, animator);
        ReturnToStockpile = new ReturnToStockpile(this, navAgent, animator);
        PlaceResources = new PlaceResourcesInStockpile(this);
        Flee = new Flee(this, navAgent, enemyDetector, animator, particles);

        At(Search, MoveToResource, () => Target != null);
        At(MoveToResource, Search, () => MoveToResource.TimeStuck > 1f);
        At(MoveToResource, Harvest, () => Target != null && DistanceTo(Target.Transform) < 1f);
        At(Harvest, Search, () => (!Target.IsAlive() || Target!._available <= 0) && !IsFull);
        At(Harvest, ReturnToStockpile, () => IsFull);
        At(ReturnToStockpile, PlaceResources, () => StockPile.IsAlive() && DistanceTo(StockPile!.Transform) < 1f);
        At(PlaceResources, Search, () => _gathered == 0);
        machine.AddAnyTransition(Flee, () => enemyDetector.EnemyInRange);
        At(Flee, Search, () => !enemyDetector.EnemyInRange);

        machine.SetState(Search);
    }

    private void At(AIState from, AIState to, Func<bool> condition) => _stateMachine!.AddTransition(from, to, condition);

    private float DistanceTo(Transform other) => System.Numerics.Vector3.Distance(Transform.Position, other.Position);

    // A worker whose creation failed (no agent) has been reported once and stands still.
    protected override void OnUpdate() => _stateMachine?.Tick();

    /// <summary>Takes one unit from the target into the load, if the target has one.</summary>
    public void TakeFromTarget()
    {
        if (Target == null || Target._available <= 0) return;
        Target.Take();
        _gathered++;
        OnGatheredChanged?.Invoke(_gathered);
    }

    /// <summary>Hands one carried unit over; false when nothing is carried.</summary>
    public bool Take()
    {
        if (_gathered <= 0) return false;
        _gathered--;
        OnGatheredChanged?.Invoke(_gathered);
        return true;
    }

    /// <summary>Leaves the whole load as a new pile where the worker stands.</summary>
    public void DropAllResources()
    {
        if (_gathered <= 0) return;
        if (!_dropper.IsAlive()) _dropper = World.FindFirst<WoodDropper>();
        if (_dropper == null)
        {
            // Without a dropper the load would simply vanish: keep it and say so.
            World.Log.Error($"Gatherer on '{Name}' found no WoodDropper in the scene, so it keeps its {_gathered} units while it flees.");
            return;
        }
        _dropper.Drop(_gathered, Transform.Position);
        _gathered = 0;
        OnGatheredChanged?.Invoke(0);
    }
}
