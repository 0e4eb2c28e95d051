using Vandrel.Engine;

namespace Kestrow;

/// <summary>Marks the virtual camera that films the player; it has no behaviour of its own.</summary>
public class PlayerCameraMark : Component { }
