using Vandrel.Engine;

/// <summary>
/// Where the built-in player heads in a scene that has a way to go (a finish line) rather than an arena to
/// circle: while one is in the scene it steers the squad towards this entity instead of the ground's middle.
/// </summary>
public sealed class AutoplayGoal : Component { }
