/*
 * Registers three delegates that each build a complete enemy entity when their template is
 * instantiated. Each one calls EnemyBody for the shared parts (collider, agent, model, health,
 * sensor, health bar, hit spark), then adds its own shapes and sets its own stats through the out
 * parameters. Component order matters: the enemy component is added last, after an optional hook
 * that lets a kind put its own components in front of it. The entities are new on each call, while
 * the animation set comes from the shared CombatAssets.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>Enemy templates: a zombie, a fast runner and a bomb that explodes on contact.</summary>
public static partial class ContentRegistry
{
    /// <summary>
    /// The waves in RegisterCombat spell these names out as literals, so a change here has to be
    /// made there too.
    /// </summary>
    public const string ZombieTemplate = "Enemy.Zombie";
    public const string RunnerTemplate = "Enemy.Runner";
    public const string BombTemplate = "Enemy.Bomb";

    private static void RegisterEnemyTemplates(World world, CombatAssets a)
    {
        var t = world.Templates;
        t.Set(ZombieTemplate, w =>
        {
            var e = EnemyBody<EnemyComponent>(w, a, ZombieTemplate, new Color(0.45f, 0.62f, 0.35f), 1f, 24f, out var enemy, out var model);
            // Positions and sizes of parts are in the model's space and are scaled with it, so the
            // runner's horn at 1.55 ends up at 1.55 * 0.85, about 1.32 above the ground.
            Part(model, "ArmR", PrimitiveShape.Box, new Vector3(0.14f, 0.14f, 0.6f), new Color(0.4f, 0.55f, 0.3f), new Vector3(0.3f, 1.0f, 0.3f));
            Part(model, "ArmL", PrimitiveShape.Box, new Vector3(0.14f, 0.14f, 0.6f), new Color(0.4f, 0.55f, 0.3f), new Vector3(-0.3f, 1.0f, 0.3f));
            enemy.speed = 3.2f;
            enemy.damage = 3f;
            enemy.attackRate = 1f;
            enemy.deathReward = 1f;
            return e;
        });
        t.Set(RunnerTemplate, w =>
        {
            // Against the zombie, the runner trades health (14 to 24) for speed (4.6 to 3.2) and
            // pays twice the reward.
            var e = EnemyBody<EnemyComponent>(w, a, RunnerTemplate, new Color(0.85f, 0.3f, 0.3f), 0.85f, 14f, out var enemy, out var model);
            Part(model, "Horn", PrimitiveShape.Cone, new Vector3(0.16f, 0.3f, 0.16f), new Color(0.95f, 0.9f, 0.8f), new Vector3(0, 1.55f, 0.05f));
            enemy.speed = 4.6f;
            enemy.damage = 2f;
            enemy.attackRate = 0.7f;
            enemy.deathReward = 2f;
            return e;
        });
        t.Set(BombTemplate, w =>
        {
            // Filled by the hook below, which EnemyBody runs before it returns, so it is set by
            // the time bombOverlap is assigned.
            SexyOverlap? blast = null;
            // The blast sensor comes before the bomb, so its query of a frame is done when the bomb reads it.
            var e = EnemyBody<BombEnemy>(w, a, BombTemplate, new Color(0.16f, 0.16f, 0.18f), 1f, 16f, out var bomb, out var model, round: true, beforeEnemy: body =>
            {
                var blastEntity = w.CreateEntity("BlastSensor", body.Transform);
                blastEntity.AddComponent<SphereCollider>().Radius = 2.2f;
                blast = blastEntity.AddComponent<SexyOverlap>();
                // The mask holds two layers, (1 << 10) | (1 << 9) = 1536, so the sensor looks for
                // other enemies as well as the squad. The contact sensor from EnemyBody looks for
                // the squad alone.
                blast._layer = (1 << SquadLayer) | (1 << EnemyLayer);
            });
            var fuse = Part(model, "Fuse", PrimitiveShape.Sphere, new Vector3(0.18f), new Color(1f, 0.25f, 0.1f), new Vector3(0, 1.35f, 0));
            fuse.Unlit = true;
            bomb.bombOverlap = blast;
            // attackRate is not set for the bomb and keeps the component's default.
            bomb.speed = 3.6f;
            bomb.damage = 8f;
            bomb.deathReward = 3f;
            return e;
        });
    }

    /// <summary>
    /// Builds everything the kinds share. The caller gets the enemy component to set stats on and
    /// the model transform to hang extra parts on; beforeEnemy receives the entity when all but the
    /// enemy component is in place.
    /// </summary>
    private static Entity EnemyBody<T>(World w, CombatAssets a, string name, Color color, float scale, float health, out T enemy, out Transform model, bool round = false, Action<Entity>? beforeEnemy = null)
        where T : EnemyComponent, new()
    {
        var e = w.CreateEntity(name);
        e.Layer = EnemyLayer;
        e.Tag = EnemyTag;
        var body = e.AddComponent<CapsuleCollider>();
        // The capsule reaches a little below the ground, so the flame fan cast at foot height meets it.
        body.Radius = 0.4f * scale;
        body.Height = 1.9f * scale;
        // With scale 1 the lower end is 0.75 - 1.9 / 2 = -0.2; with the runner's 0.85 it is about
        // -0.17. Changing the height or the centre alone moves this end.
        body.Center = new Vector3(0, 0.75f * scale, 0);
        // No Speed is set on the agent here; the templates set speed on the enemy component
        // instead.
        var agent = e.AddComponent<NavAgent>();
        agent.Radius = 0.45f * scale;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.3f;
        agent.AutoBraking = false;

        var m = w.CreateEntity("Model", e.Transform);
        // The scale is applied to the model child and not to the root, so the collider, agent,
        // sensor and health bar height are multiplied by scale by hand.
        m.Transform.LocalScale = new Vector3(scale);
        MeshRenderer torso;
        if (round)
        {
            torso = Part(m.Transform, "Body", PrimitiveShape.Sphere, new Vector3(1.1f), color, new Vector3(0, 0.65f, 0));
        }
        else
        {
            torso = Part(m.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0.7f, 0.52f, 0.55f), color, new Vector3(0, 0.66f, 0));
            // Multiplying the colour scales its alpha too; the added -0.15 brings 1.15 back to 1.
            Part(m.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0.44f), color * 1.15f + new Color(0, 0, 0, -0.15f), new Vector3(0, 1.42f, 0.04f));
            var eyes = Part(m.Transform, "Eyes", PrimitiveShape.Box, new Vector3(0.3f, 0.06f, 0.05f), new Color(1f, 0.95f, 0.3f), new Vector3(0, 1.46f, 0.24f));
            eyes.Unlit = true;
        }
        model = m.Transform;

        var hp = e.AddComponent<Health>();
        hp._maxPoints = health;
        hp._isGrayFadeout = true;
        // Health is handed the torso's renderer alone, not the head, the eyes or the parts a
        // template adds.
        hp._meshRenderer = torso;
        hp.gradient = new ColorGradient((0f, new Color(1f, 1f, 1f)), (1f, new Color(1f, 0.85f, 0.85f)));

        var animator = e.AddComponent<Animator>();
        animator.Target = m.Transform;

        var sensorEntity = w.CreateEntity("ContactSensor", e.Transform);
        sensorEntity.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        // Wider than the 0.4 body capsule, so a squad member is sensed before the two bodies
        // touch.
        sensorEntity.AddComponent<SphereCollider>().Radius = 0.95f * scale;
        var sensor = sensorEntity.AddComponent<SexyOverlap>();
        sensor._layer = 1 << SquadLayer;
        // Thousands of these: half of them look on even frames, half on odd ones.
        sensor._spreadOverFrames = true;

        HealthBarCanvas(w, e.Transform, 2f * scale, new Color(0.95f, 0.3f, 0.25f));
        e.AddComponent<FloatingDamageNumbers>().damageText = DamageTextTemplate;

        var sparkEntity = w.CreateEntity("HitSpark", e.Transform);
        sparkEntity.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var spark = sparkEntity.AddComponent<ParticleSystem>();
        // The spark must stay quiet when the enemy appears; EnableHitVFX below holds the reference
        // to it. One burst is 8 particles, within the limit of 12.
        spark.PlayOnAwake = false;
        spark.Looping = false;
        spark.MaxParticles = 12;
        spark.Duration = 0.15f;
        spark.RateOverTime = 0f;
        spark.AddBurst(0f, 8);
        spark.StartLifetime = new FloatRange(0.15f, 0.25f);
        spark.StartSpeed = new FloatRange(2f, 4f);
        spark.StartSize = 0.12f;
        spark.StartColor = new Color(1f, 0.95f, 0.6f);
        spark.Shape = ParticleShape.Sphere;
        spark.ShapeRadius = 0.2f;
        e.AddComponent<EnableHitVFX>().VFX = spark;

        // Runs before the enemy component is added; moving it below that line would undo the order
        // the bomb relies on.
        beforeEnemy?.Invoke(e);
        enemy = e.AddComponent<T>();
        enemy.animations = a.Enemy;
        enemy.overlap = sensor;
        enemy.powerUpPrefab = XPPointTemplate;
        return e;
    }
}
