using System.Globalization;
using Kestrow.Platform;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// A demonstration agent: "Idle", "Run" and "Rush", switched by keys (O: Idle → Run, I: Run → Idle,
/// Y: Run → Rush, Q: Rush → Run). Each state publishes the frame time as a debug watch of its name.
/// </summary>
public class SampleAI : AIBase
{
    public const string IdleName = "Idle";
    public const string RunName = "Run";
    public const string RushName = "Rush";

    public LambdaState Idle { get; private set; } = null!;
    public LambdaState Run { get; private set; } = null!;
    public LambdaState Rush { get; private set; } = null!;

    protected override void InitStateMachine()
    {
        _fsm = new StateMachine(0f);
        Idle = new LambdaState(() => Watch(IdleName), IdleName);
        Run = new LambdaState(() => Watch(RunName), RunName);
        Rush = new LambdaState(() => Watch(RushName), RushName);
        At(Idle, Run, () => Pressed(Key.O));
        At(Run, Idle, () => Pressed(Key.I));
        At(Run, Rush, () => Pressed(Key.Y));
        At(Rush, Run, () => Pressed(Key.Q));
        _fsm.SetState(Idle);
    }

    private bool Pressed(Key key) => World.Input.GetKeyDown(key);

    private void Watch(string name) =>
        DevWatches.Set(name, World.Time.DeltaTime.ToString("0.0000", CultureInfo.InvariantCulture));
}
