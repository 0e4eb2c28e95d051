using Vandrel.Engine;

/// <summary>A projectile: its contact relay, its physics body and its trail effect.</summary>
public class ProjectileComponent : Component
{
    private ParticleSystem? particle;
    public TriggerEnterComponent? enterComponent;
    public Rigidbody? rb;

    /// <summary>The member whose hit handler the projectile carries (the one that fired it last).</summary>
    public SquadMember? LastShooter { get; internal set; }

    protected override void OnCreate()
    {
        enterComponent = Entity.GetComponent<TriggerEnterComponent>();
        rb = Entity.GetComponent<Rigidbody>();
        particle = Entity.GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    /// <summary>Plays (true) or stops (false) the trail effect with the particle systems below it.</summary>
    public void EnableVFX(bool enable)
    {
        if (particle == null) return;
        if (enable) particle.Play(true);
        else particle.Stop(true);
    }
}
