using System.Numerics;
using Kestrow;
using Vandrel.Engine;

/// <summary>Projectile and effect templates: bullets, pellets, laser bolts, grenades, muzzle flashes, hits, blasts, the XP point.</summary>
public static partial class ContentRegistry
{
    private static void RegisterEffectTemplates(World world, CombatAssets a)
    {
        var t = world.Templates;
        t.Set("Shot.Bullet", w => Projectile(w, "Bullet", PrimitiveShape.Capsule, new Vector3(0.13f, 0.13f, 0.42f), new Color(1f, 0.85f, 0.3f), 0.12f, pooled: true));
        t.Set("Shot.Pellet", w => Projectile(w, "Pellet", PrimitiveShape.Sphere, new Vector3(0.17f), new Color(1f, 0.55f, 0.2f), 0.1f, pooled: true));
        t.Set("Shot.LaserBolt", w => Projectile(w, "LaserBolt", PrimitiveShape.Capsule, new Vector3(0.12f, 0.12f, 0.9f), new Color(0.4f, 1f, 1f), 0.15f, pooled: true));
        t.Set("Shot.Grenade", w => Projectile(w, "Grenade", PrimitiveShape.Sphere, new Vector3(0.32f), new Color(0.25f, 0.35f, 0.15f), 0.2f, pooled: false, unlit: false));
        t.Set("Fx.MuzzleFlash", w => Burst(w, "MuzzleFlash", pooled: true, count: 6, color: new Color(1f, 0.9f, 0.4f), size: 0.14f, speed: 3f, life: 0.08f, cone: 20f));
        t.Set("Fx.LaserHit", w => Burst(w, "LaserHit", pooled: true, count: 10, color: new Color(0.5f, 1f, 1f), size: 0.12f, speed: 4f, life: 0.2f, cone: 60f));
        t.Set("Fx.Explosion", w => Burst(w, "Explosion", pooled: true, count: 40, color: new Color(1f, 0.5f, 0.15f), size: 0.45f, speed: 6f, life: 0.5f, sphere: true));
        t.Set("Fx.GrenadeBlast", w => Burst(w, "GrenadeBlast", pooled: false, count: 36, color: new Color(1f, 0.65f, 0.2f), size: 0.4f, speed: 7f, life: 0.45f, sphere: true));
        t.Set("Fx.LevelUp", w => Burst(w, "LevelUpVFX", pooled: false, count: 30, color: new Color(1f, 0.85f, 0.2f), size: 0.25f, speed: 5f, life: 0.8f, cone: 35f));
        t.Set(XPPointTemplate, XPPoint);
        t.Set(DamageTextTemplate, DamageText);
    }

    /// <summary>A flying shot: a glowing shape, a trigger sphere on the projectile layer, a body without gravity and the contact relay.</summary>
    private static Entity Projectile(World w, string name, PrimitiveShape shape, Vector3 size, Color color, float radius, bool pooled, bool unlit = true)
    {
        var e = w.CreateEntity(name);
        e.Layer = ProjectileLayer;
        // A capsule's long axis is its height: a child turned a quarter about x lays it along the flight.
        var holder = e;
        var size3 = size;
        if (shape == PrimitiveShape.Capsule)
        {
            holder = w.CreateEntity("Shape", e.Transform);
            holder.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
            size3 = new Vector3(size.X, size.Z * 0.5f, size.Y);
        }
        var r = holder.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size3;
        r.Color = color;
        r.Unlit = unlit;
        r.CastsShadow = false;
        var c = e.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        var body = e.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        e.AddComponent<TriggerEnterComponent>();
        e.AddComponent<ProjectileComponent>();
        if (pooled) e.AddComponent<PoolMember>();
        return e;
    }

    /// <summary>A one-shot particle burst (pooled copies play again each time they are handed out).</summary>
    private static Entity Burst(World w, string name, bool pooled, int count, Color color, float size, float speed, float life, float cone = 25f, bool sphere = false)
    {
        var e = w.CreateEntity(name);
        var p = e.AddComponent<ParticleSystem>();
        p.MaxParticles = Math.Max(8, count);
        p.Looping = false;
        p.Duration = life;
        p.RateOverTime = 0f;
        p.AddBurst(0f, count);
        p.StartLifetime = new FloatRange(life * 0.6f, life);
        p.StartSpeed = new FloatRange(speed * 0.5f, speed);
        p.StartSize = new FloatRange(size * 0.7f, size);
        p.StartColor = color;
        p.EndSizeMultiplier = 0.3f;
        p.Shape = sphere ? ParticleShape.Sphere : ParticleShape.Cone;
        p.ConeAngle = cone;
        p.ShapeRadius = sphere ? 0.3f : 0.05f;
        if (pooled) e.AddComponent<PoolMember>();
        return e;
    }

    /// <summary>The XP point an enemy leaves: a small glowing sphere with a trigger on the XP layer (the pickup itself is built elsewhere).</summary>
    private static Entity XPPoint(World w)
    {
        var e = w.CreateEntity(XPPointTemplate);
        e.Layer = XPLayer;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Size = new Vector3(0.32f);
        r.Offset = new Vector3(0f, 0.35f, 0f);
        r.Color = new Color(0.35f, 0.95f, 1f);
        r.Unlit = true;
        r.CastsShadow = false;
        var c = e.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        c.Center = new Vector3(0f, 0.35f, 0f);
        c.IsTrigger = true;
        e.AddComponent<Rigidbody>().IsKinematic = true;
        return e;
    }

    /// <summary>A flying damage number: a text element of the screen interface.</summary>
    private static Entity DamageText(World w)
    {
        var e = w.CreateEntity("DamageText");
        var rect = e.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(220, 70);
        var text = e.AddComponent<Text>();
        text.FontSize = 44;
        text.Bold = true;
        text.Color = new Color(1f, 0.92f, 0.35f);
        text.Wrap = false;
        return e;
    }
}
