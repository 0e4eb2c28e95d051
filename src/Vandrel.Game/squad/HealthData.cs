namespace Kestrow;

/// <summary>A maximum of hit points shared by every actor whose <see cref="Gameplay.Health"/> runs in the data mode.</summary>
public class HealthData
{
    public string name = nameof(HealthData);
    public int maxPoints;
}
