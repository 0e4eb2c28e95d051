namespace Kestrow;

/// <summary>Marks an enemy actor (collected by <see cref="UnitHasher"/>).</summary>
public class Enemy : Unit { }
