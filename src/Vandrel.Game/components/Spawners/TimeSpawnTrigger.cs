namespace Kestrow.Gameplay;

/// <summary>Triggers its spawner once, <see cref="_delayBetweenSpawns"/> seconds after its first frame.</summary>
public class TimeSpawnTrigger : SpawnTrigger
{
    public float _delayBetweenSpawns;

    protected override void OnStart() => Invoke(nameof(Trigger), Trigger, _delayBetweenSpawns);
}
