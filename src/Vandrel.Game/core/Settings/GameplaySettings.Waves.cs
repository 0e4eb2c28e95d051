using Vandrel.Engine;

namespace Kestrow.Gameplay;

public partial class GameplaySettings
{
    /// <summary>The wave every level starts with.</summary>
    public Wave? firstWave;
    /// <summary>Every wave, in asset order; a level draws its later waves from those its progress unlocks.</summary>
    public Wave[] allWaves = Array.Empty<Wave>();

    /// <summary>
    /// Refuses wave settings the spawner cannot work with: no first wave, no wave of <c>allWaves</c> open at
    /// level 0, a missing wave, a wave without enemy templates (or, given the registry, naming a template that
    /// is not registered), or a speed base below 1 (which would make scaled health fall under one point).
    /// </summary>
    public void ValidateWaves(TemplateRegistry? templates = null)
    {
        const string asset = nameof(GameplaySettings);
        if (firstWave == null) throw new InvalidOperationException($"{asset}: firstWave is not set; the spawner starts every level with it.");
        CheckWave(firstWave, "firstWave", templates);
        bool open = false;
        for (int i = 0; i < allWaves.Length; i++)
        {
            var w = allWaves[i] ?? throw new InvalidOperationException($"{asset}: allWaves[{i}] is missing.");
            CheckWave(w, $"allWaves[{i}]", templates);
            if (w.minLevel <= 0) open = true;
        }
        if (!open)
            throw new InvalidOperationException($"{asset}: no wave of allWaves has minLevel 0 ({allWaves.Length} waves), so a player with no passed levels would have no wave to follow the first.");
        if (!(baseSpeedMultiplier >= 1f))
            throw new InvalidOperationException($"{asset}: baseSpeedMultiplier is {baseSpeedMultiplier}; it must be at least 1, or enemy health would shrink with every passed level.");
    }

    private static void CheckWave(Wave w, string where, TemplateRegistry? templates)
    {
        const string asset = nameof(GameplaySettings);
        if (w.enemies == null || w.enemies.Length == 0)
            throw new InvalidOperationException($"{asset}: wave '{w.name}' ({where}) lists no enemy templates; every wave needs at least one.");
        for (int k = 0; k < w.enemies.Length; k++)
        {
            var t = w.enemies[k];
            if (string.IsNullOrEmpty(t))
                throw new InvalidOperationException($"{asset}: wave '{w.name}' ({where}) has an empty enemy template name at index {k}.");
            if (templates != null && !templates.Contains(t))
                throw new InvalidOperationException($"{asset}: wave '{w.name}' ({where}) names enemy template '{t}', which is not registered.");
        }
    }
}
