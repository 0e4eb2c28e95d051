using Vandrel.Engine;

/// <summary>Takes units from the target pile at a fixed rate; the first unit of a visit comes at once when the last take is long enough ago.</summary>
public class HarvestResource : AIState
{
    private readonly Gatherer _gatherer;
    private readonly Animator? _animator;
    private readonly float _resourcesPerSecond = 3f;
    private float _nextTakeResourceTime;

    public HarvestResource(Gatherer gatherer, Animator? animator)
    {
        _gatherer = gatherer;
        _animator = animator;
    }

    public override void OnEnter() { }
    public override void OnExit() { }

    public override void Tick()
    {
        if (_gatherer.Target == null) return;
        float now = _gatherer.World.Time.Time;
        if (now < _nextTakeResourceTime) return;
        _nextTakeResourceTime = now + 1f / _resourcesPerSecond;
        _gatherer.TakeFromTarget();
        _animator?.SetTrigger(Gatherer.HarvestParameter);
    }
}
