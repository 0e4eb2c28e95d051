using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>Marks the floating canvas over a character; it holds the character's <see cref="Kestrow.Gameplay.HealthBar"/>.</summary>
public class CharacterCanvas : Component
{
    private HealthBar? _bar;

    /// <summary>The health bar on this canvas or below it (inactive ones included).</summary>
    public HealthBar? HealthBar => _bar.IsAlive() ? _bar : _bar = Entity.GetComponentInChildren<HealthBar>(includeInactive: true);
}
