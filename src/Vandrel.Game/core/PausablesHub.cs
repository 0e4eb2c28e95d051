using Kestrow.Utilities;

namespace Kestrow.Core;

/// <summary>
/// Registry of pausable components, shared by all hubs of a world. The hub prunes destroyed members when its
/// routine runs; that routine is registered under the abstract <see cref="GameState"/>, which is never
/// pushed as such, so nothing pauses or resumes members yet.
/// </summary>
public class PausablesHub : SmartScript
{
    private sealed class Registry { public readonly List<PausablesMember> Members = new(); }

    private static List<PausablesMember> Pausables => WorldState.Of<Registry>().Members;

    public GameStateMachine? _gameStateMachine;

    /// <summary>The shared registry (read-only view).</summary>
    public static IReadOnlyList<PausablesMember> Registered => Pausables;

    protected override void OnEnabled()
    {
        _gameStateMachine = LazySugar.FindLazy<GameStateMachine>();
        _gameStateMachine?.On<GameState>(UpdatePausablesActivityAccordingToState, Entity);
    }

    public void AddPausable(PausablesMember member) => Pausables.Add(member);

    public void UpdatePausablesActivityAccordingToState()
    {
        var list = Pausables;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var m = list[i];
            if (m == null || m.IsDestroyed || m.Entity.IsDestroyed) list.RemoveAt(i);
        }
    }
}
