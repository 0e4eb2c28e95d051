using Vandrel.Engine;

/// <summary>Marks the screen-space interface parent of the flying damage numbers.</summary>
public class DamageTextRoot : Component { }
