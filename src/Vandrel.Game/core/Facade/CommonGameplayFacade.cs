using Kestrow.Core;
using Kestrow.Databases;
using Kestrow.Gameplay;
using Kestrow.Utils;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>
/// Static access to the scene-wide services and the settings assets. Each service is cached in a
/// <see cref="ServiceSlot{T}"/> and searched again when the cached one has been destroyed; the framework
/// services are found or created by <see cref="LazySugar.FindLazy{T}()"/>.
/// </summary>
/// <remarks>
/// Partial: each subsystem adds the services it owns in its own file in this folder, in the same shape:
/// <code>
/// private static readonly ServiceSlot&lt;SquadComponent&gt; SquadSlot = new();
/// public static SquadComponent? _squad { get => SquadSlot.Get(static () => World.Current.FindFirst&lt;SquadComponent&gt;()); set => SquadSlot.Set(value); }
/// </code>
/// What a slot holds lives in the current world, so a new world starts with every slot empty.
/// </remarks>
public static partial class CommonGameplayFacade
{
    private static readonly ServiceSlot<Player> PlayerSlot = new();
    private static readonly ServiceSlot<AudioManager> AudioManagerSlot = new();
    private static readonly ServiceSlot<PoolHub> PoolHubSlot = new();
    private static readonly ServiceSlot<GameStateMachine> StateMachineSlot = new();
    private static readonly ServiceSlot<GameProgressionDatabase> DbSlot = new();
    private static readonly ServiceSlot<RoutineResolver> RoutineResolverSlot = new();

    public static Player? _player => PlayerSlot.Get(static () => World.Current.FindFirst<Player>());

    public static AudioManager? _audioManager
    {
        get => AudioManagerSlot.Get(static () => World.Current.FindFirst<AudioManager>());
        set => AudioManagerSlot.Set(value);
    }

    public static PoolHub? _poolHub
    {
        get => PoolHubSlot.Get(static () => World.Current.FindFirst<PoolHub>());
        set => PoolHubSlot.Set(value);
    }

    public static GameStateMachine? _stateMachine => StateMachineSlot.Get(static () => LazySugar.FindLazy<GameStateMachine>());

    /// <summary>The cached state machine if it is still live; never searches nor creates.</summary>
    public static GameStateMachine? StateMachineIfPresent => StateMachineSlot.Peek;

    public static GameProgressionDatabase? _db => DbSlot.Get(static () => LazySugar.FindLazy<GameProgressionDatabase>());

    public static RoutineResolver? _routineResolver => RoutineResolverSlot.Get(static () => LazySugar.FindLazy<RoutineResolver>());

    public static GameplaySettings? _gameData => GameplaySettings.Instance;
    public static CoreSettings? _coreData => CoreSettings.Instance;
    public static HapticSettings? _hapticData => HapticSettings.Instance;
}
