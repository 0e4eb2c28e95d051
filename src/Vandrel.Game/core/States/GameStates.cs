namespace Kestrow.Core;

// The concrete states carry no data; only their type matters to the machine and its subscribers.

/// <summary>The level is being played.</summary>
public sealed class RunningState : GameState { }

/// <summary>Play is paused (also the main menu before a level starts).</summary>
public sealed class PauseState : GameState { }

/// <summary>The level was won.</summary>
public sealed class WinState : GameState { }

/// <summary>The level was lost.</summary>
public sealed class LoseState : GameState { }

/// <summary>The scene is being left; nothing may follow it.</summary>
public sealed class SceneLoading : GameState { }

/// <summary>Spare state for game code.</summary>
public sealed class CustomStateA : GameState { }

/// <summary>Spare state for game code.</summary>
public sealed class CustomStateB : GameState { }

/// <summary>Spare state for game code; the one state that may follow itself.</summary>
public sealed class CustomStateC : GameState
{
    public override bool CanRepeat => true;
}
