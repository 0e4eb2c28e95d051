using Kestrow.Utilities;

namespace Kestrow;

/// <summary>Base of the game's actors and actor-level services.</summary>
public abstract class Unit : SmartScript { }
