namespace Kestrow;

/// <summary>Marks the player's actor (found by <c>CommonGameplayFacade._player</c>).</summary>
public class Player : Unit { }
