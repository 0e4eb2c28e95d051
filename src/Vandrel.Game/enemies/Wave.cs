/// <summary>A timed wave: the enemy templates the spawner picks from, how long it lasts, and the passed-level count that unlocks it.</summary>
public class Wave
{
    public string name = nameof(Wave);
    /// <summary>Enemy template names; one is picked at random for each spawn.</summary>
    public string[] enemies = Array.Empty<string>();
    public float duration;
    public int minLevel;

    public string[] Enemies => enemies;
    public float Duration => duration;
    public int MinLevel => minLevel;

    public override string ToString() => name;
}
