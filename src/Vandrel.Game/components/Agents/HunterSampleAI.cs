using System.Numerics;
using Kestrow.AI.Hunter;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A demonstration of <see cref="MoveTowardsTargetState"/>: C hunts the first enemy of the scene
/// within reach, R runs away from it, X stops. A hunt that catches its prey stops by itself.
/// </summary>
public class HunterSampleAI : AIBase
{
    public const float Reach = 40f;
    public const float CatchDistance = 1.2f;

    private CharacterController? _cc;

    public LambdaState Wait { get; private set; } = null!;
    public MoveTowardsTargetState Hunt { get; private set; } = null!;
    public MoveTowardsTargetState Escape { get; private set; } = null!;

    /// <summary>Times the hunt caught its prey.</summary>
    public int Catches { get; private set; }

    protected override void InitStateMachine()
    {
        _cc = GetComponent<CharacterController>() ?? AddComponent<CharacterController>();
        _fsm = new StateMachine(0f);
        Wait = new LambdaState(() => { }, () => { }, () => { }, "Waiting");
        Hunt = new MoveTowardsTargetState(Transform, _cc, Prey, new Vector2(3f, 4f), 1, "Hunting");
        Escape = new MoveTowardsTargetState(Transform, _cc, Prey, new Vector2(2.5f, 3.5f), -1, "Running away");

        At(Wait, Hunt, () => Pressed(Key.C));
        At(Wait, Escape, () => Pressed(Key.R));
        At(Hunt, Wait, () => Pressed(Key.X) || Caught());
        At(Hunt, Escape, () => Pressed(Key.R));
        At(Escape, Wait, () => Pressed(Key.X));
        At(Escape, Hunt, () => Pressed(Key.C));
        _fsm.SetState(Wait);
    }

    private Transform? Prey() => _hasher != null ? GetNearest(_hasher.Enemies, Reach, static _ => true) : null;

    private bool Pressed(Key key) => World.Input.GetKeyDown(key);

    private bool Caught()
    {
        // The hunt and the escape share a type, so this runs while escaping too: only a hunt catches.
        if (!ReferenceEquals(_fsm.CurrentState, Hunt)) return false;
        var prey = Hunt.Target;
        if (prey == null || Vector3.Distance(prey.Position, Transform.Position) >= CatchDistance) return false;
        Catches++;
        return true;
    }

    protected override string GetAdditionalFsmDebugInfo() => Catches > 0 ? CatchesText() : "";

    private int _catchesShown = -1;
    private string _catchesText = "";

    private string CatchesText()
    {
        if (_catchesShown != Catches)
        {
            _catchesShown = Catches;
            _catchesText = $" · caught {Catches}";
        }
        return _catchesText;
    }
}
