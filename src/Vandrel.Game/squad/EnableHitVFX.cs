using System.Numerics;
using Kestrow;
using Vandrel.Engine;

/// <summary>Hit feedback: on a trigger contact of its entity it plays its effect and gives the entity a small scale punch.</summary>
public class EnableHitVFX : Component
{
    public ParticleSystem? VFX;
    public Tween tween;

    protected override void OnTriggerEnter(Collider other)
    {
        if (VFX != null && VFX.IsAlive()) VFX.Play();
        tween = AirBattleSugar.KillTo0(tween);
        tween = World.Tweens.PunchScale(Transform, new Vector3(0.005f), 0.2f, 10f, 1f);
    }
}
