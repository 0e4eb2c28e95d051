/*
 * Registers one template per soldier kind, each a delegate that calls Member with a class name, a
 * colour, a sensor range and an arming callback. Member builds the common body, agent, health,
 * sensor and health bar, adds the kind's component, links them, and calls the callback last, when
 * the weapon and muzzle transforms exist. The callback adds the weapon shapes with Part and
 * Barrel, moves the muzzle and sets the fields of that kind. HealthBarCanvas and Part also serve
 * the enemy templates.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>
/// The eight soldier templates, one per weapon class, named after the class. A soldier is built of primitives:
/// a capsule body and a sphere head in the kind's colour and a weapon of boxes and cylinders on the "Model"
/// child that the animator poses; a sensor child finds enemies, a canvas over the head holds the health bar.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>
    /// These names are the template keys set below. BuildArena places the entries in array order,
    /// the first at the centre and the rest on a circle around it, so the order decides who stands
    /// in the middle.
    /// </summary>
    public static readonly string[] MemberTemplates =
    {
        nameof(PistolMember), nameof(DoublePistolMember), nameof(ShotgunMember), nameof(RifleGunMember),
        nameof(MachineGunMember), nameof(GrenadeLauncherMember), nameof(FlamethrowerMember), nameof(LaserMember),
    };

    private static readonly Color Skin = new(0.95f, 0.78f, 0.62f);
    private static readonly Color Gun = new(0.18f, 0.18f, 0.2f);

    /// <summary>
    /// The delegates run at instantiation, so a wrong class name or a missing child shows up when a
    /// soldier is created and not here.
    /// </summary>
    private static void RegisterMemberTemplates(World world, CombatAssets a)
    {
        var t = world.Templates;
        t.Set(nameof(PistolMember), w => Member<PistolMember>(w, a, nameof(PistolMember), "PistolClass", new Color(0.25f, 0.45f, 0.95f), 7f, (m, weapon, muzzle) =>
        {
            Part(weapon, "Grip", PrimitiveShape.Box, new Vector3(0.1f, 0.16f, 0.28f), Gun, new Vector3(0, 0, 0.1f));
            // The muzzle is local to the weapon, which sits at (0.26, 0.95, 0.25) in the model, so
            // this point is (0.26, 0.98, 0.55) there. The grip ends at 0.1 + 0.14 = 0.24, which
            // puts the muzzle 0.06 in front of it.
            muzzle.LocalPosition = new Vector3(0, 0.03f, 0.3f);
            m.bulletPrefab = a.Bullets;
            m.enemyTag = EnemyTag;
        }));
        t.Set(nameof(DoublePistolMember), w => Member<DoublePistolMember>(w, a, nameof(DoublePistolMember), "DoublePistolClass", new Color(0.2f, 0.75f, 0.7f), 7f, (m, weapon, muzzle) =>
        {
            Part(weapon, "Right", PrimitiveShape.Box, new Vector3(0.1f, 0.15f, 0.26f), Gun, new Vector3(0, 0, 0.1f));
            // The weapon node is 0.26 to the right of the model, so -0.5 brings the left pistol to
            // -0.24, close to a mirror image. The second muzzle below uses the same offset and has
            // to move with it.
            Part(weapon, "Left", PrimitiveShape.Box, new Vector3(0.1f, 0.15f, 0.26f), Gun, new Vector3(-0.5f, 0, 0.1f));
            muzzle.LocalPosition = new Vector3(0, 0.03f, 0.28f);
            var second = w.CreateEntity("SecondPoint", weapon);
            second.Transform.LocalPosition = new Vector3(-0.5f, 0.03f, 0.28f);
            m.secondPoint = second.Transform;
            // This kind takes its own idle and run clips in addition to the shared set that Member
            // assigns.
            m.doubleHandsIdle = a.Soldier.HoldPistol;
            m.runForward = a.Soldier.RunWithDouble;
            m.bulletPrefab = a.Bullets;
            m.enemyTag = EnemyTag;
        }));
        t.Set(nameof(ShotgunMember), w => Member<ShotgunMember>(w, a, nameof(ShotgunMember), "ShotgunClass", new Color(0.85f, 0.5f, 0.2f), 5.5f, (m, weapon, muzzle) =>
        {
            Barrel(weapon, "Barrel", 0.16f, 0.7f, new Color(0.45f, 0.3f, 0.18f), new Vector3(0, 0, 0.25f));
            Part(weapon, "Stock", PrimitiveShape.Box, new Vector3(0.14f, 0.2f, 0.3f), new Color(0.4f, 0.25f, 0.12f), new Vector3(0, -0.05f, -0.2f));
            muzzle.LocalPosition = new Vector3(0, 0, 0.65f);
            // A pair of values here, where the other projectile kinds take a single number.
            m.projectileForce = new Vector2(9f, 13f);
            m.bulletPrefab = a.Pellets;
            m.enemyTag = EnemyTag;
        }));
        // 8.5 is the longest sensor range of the eight kinds.
        t.Set(nameof(RifleGunMember), w => Member<RifleGunMember>(w, a, nameof(RifleGunMember), "RifleClass", new Color(0.3f, 0.65f, 0.3f), 8.5f, (m, weapon, muzzle) =>
        {
            Part(weapon, "Body", PrimitiveShape.Box, new Vector3(0.1f, 0.16f, 0.9f), Gun, new Vector3(0, 0, 0.3f));
            Part(weapon, "Scope", PrimitiveShape.Box, new Vector3(0.06f, 0.08f, 0.25f), new Color(0.1f, 0.1f, 0.1f), new Vector3(0, 0.12f, 0.25f));
            muzzle.LocalPosition = new Vector3(0, 0, 0.8f);
            m.projectileForce = 14f;
            m.delayBetweenRows = 0.12f;
            m.shotsRow = 4;
            m.bulletPrefab = a.Bullets;
            m.enemyTag = EnemyTag;
        }));
        t.Set(nameof(MachineGunMember), w => Member<MachineGunMember>(w, a, nameof(MachineGunMember), "MachineGunClass", new Color(0.7f, 0.25f, 0.25f), 7f, (m, weapon, muzzle) =>
        {
            Part(weapon, "Body", PrimitiveShape.Box, new Vector3(0.2f, 0.24f, 0.6f), Gun, new Vector3(0, 0, 0.15f));
            Barrel(weapon, "Barrel", 0.08f, 0.5f, new Color(0.3f, 0.3f, 0.32f), new Vector3(0, 0.02f, 0.6f));
            Part(weapon, "Box", PrimitiveShape.Box, new Vector3(0.18f, 0.16f, 0.18f), new Color(0.35f, 0.4f, 0.2f), new Vector3(0, -0.18f, 0.1f));
            // Exactly the barrel's front end: 0.6 + 0.5 / 2 = 0.85.
            muzzle.LocalPosition = new Vector3(0, 0.02f, 0.85f);
            m.projectileForce = 12f;
            m.bulletPrefab = a.Bullets;
            m.enemyTag = EnemyTag;
        }));
        t.Set(nameof(GrenadeLauncherMember), w => Member<GrenadeLauncherMember>(w, a, nameof(GrenadeLauncherMember), "GrenadeLauncherClass", new Color(0.55f, 0.55f, 0.2f), 8f, (m, weapon, muzzle) =>
        {
            Barrel(weapon, "Tube", 0.24f, 0.6f, new Color(0.3f, 0.35f, 0.15f), new Vector3(0, 0, 0.2f));
            Part(weapon, "Drum", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.18f, 0.3f), Gun, new Vector3(0, -0.05f, 0f));
            muzzle.LocalPosition = new Vector3(0, 0, 0.55f);
            // Grenade and blast are given as template names, not pool types, and both templates
            // are built without a PoolMember.
            m.grenadePrefab = "Shot.Grenade";
            m.explosionVFX = "Fx.GrenadeBlast";
            m.explosionRadius = 2.5f;
            m.projectileForce = 12f;
            m.enemyTag = EnemyTag;
        }));
        t.Set(nameof(FlamethrowerMember), w => Member<FlamethrowerMember>(w, a, nameof(FlamethrowerMember), "FlamethrowerClass", new Color(0.95f, 0.35f, 0.1f), 3.5f, (m, weapon, muzzle) =>
        {
            Barrel(weapon, "Nozzle", 0.1f, 0.6f, new Color(0.5f, 0.5f, 0.52f), new Vector3(0, 0, 0.25f));
            // The tank hangs on the model and not on the weapon, with a negative z that puts it on
            // the back. The lookup relies on Member having created the "Model" child before it
            // calls this callback.
            Part(m.Entity.Transform.Find("Model")!, "Tank", PrimitiveShape.Cylinder, new Vector3(0.32f, 0.3f, 0.32f), new Color(0.8f, 0.15f, 0.1f), new Vector3(0, 0.9f, -0.4f));
            muzzle.LocalPosition = new Vector3(0, 0, 0.55f);
            m.checkSteps = 5;
            // Equal to the 3.5 sensor range passed to Member above; change both together, or
            // enemies are sensed at a distance the flames do not cover, or the other way round.
            m.maxDistance = 3.5f;
            var flames = w.CreateEntity("Flames", muzzle);
            var p = flames.AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            // At 90 particles a second living at most 0.4 seconds, about 36 are alive at once, so
            // the limit is not reached.
            p.MaxParticles = 160;
            p.Looping = true;
            p.Duration = 1f;
            p.RateOverTime = 90f;
            p.StartLifetime = new FloatRange(0.25f, 0.4f);
            // The fastest, longest-lived particle travels about 9 * 0.4 = 3.6, which keeps the
            // visible flame close to maxDistance.
            p.StartSpeed = new FloatRange(6f, 9f);
            p.StartSize = new FloatRange(0.2f, 0.3f);
            p.StartColors = new[] { new Color(1f, 0.6f, 0.1f), new Color(1f, 0.85f, 0.3f), new Color(0.95f, 0.3f, 0.05f) };
            p.EndSizeMultiplier = 4f;
            p.ConeAngle = 18f;
            p.ShapeRadius = 0.05f;
            m.flamesVFX = new[] { p };
            var sound = w.CreateEntity("FlameSound", m.Entity.Transform);
            var source = sound.AddComponent<AudioSource>();
            source.Clip = ClipSynth.Noise("Flame", 0.6f, 0.35f, 0.5f, 0.3f, 9);
            source.Loop = true;
            source.Volume = 0.3f;
            // The loop starts on an inactive entity so that a new soldier is not heard burning;
            // the entity has to be activated for the sound to play.
            sound.SetActive(false);
            m.audioSource = source;
        }));
        t.Set(nameof(LaserMember), w => Member<LaserMember>(w, a, nameof(LaserMember), "LaserClass", new Color(0.65f, 0.35f, 0.9f), 8f, (m, weapon, muzzle) =>
        {
            Part(weapon, "Body", PrimitiveShape.Box, new Vector3(0.14f, 0.18f, 0.5f), new Color(0.85f, 0.85f, 0.9f), new Vector3(0, 0, 0.15f));
            var emitter = Barrel(weapon, "Emitter", 0.07f, 0.3f, new Color(0.4f, 1f, 1f), new Vector3(0, 0.02f, 0.5f));
            emitter.Unlit = true;
            // Just ahead of the emitter, whose front end is at 0.5 + 0.3 / 2 = 0.65.
            muzzle.LocalPosition = new Vector3(0, 0.02f, 0.66f);
            m.projectileForce = 16f;
            m.bulletPrefab = a.LaserBolts;
            m.enemyTag = EnemyTag;
        }));
    }

    /// <summary>The common soldier; <paramref name="arm"/> adds the kind's weapon (under "Weapon"), places the muzzle and sets the class fields.</summary>
    private static Entity Member<T>(World w, CombatAssets a, string name, string cls, Color color, float range, Action<T, Transform, Transform> arm)
        where T : SquadMember, new()
    {
        // The root carries the collider, agent and logic components, while the shapes sit under
        // "Model" so that the animator can pose them without moving the root.
        var e = w.CreateEntity(name);
        e.Layer = SquadLayer;
        e.Tag = "Player";
        var body = e.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        // Half the height, so the capsule stands on the ground at y = 0.
        body.Center = new Vector3(0, 0.9f, 0);
        var agent = e.AddComponent<NavAgent>();
        agent.Radius = 0.45f;
        agent.Speed = 5f;
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        agent.StoppingDistance = 0.05f;
        var obstacle = e.AddComponent<SexyOverlap>();
        // This overlap does not cast by itself, and a mask of 0 selects no layer. The member gets
        // it as overLapObstacle, and the obstacle mask is carried by its class.
        obstacle._autoCastInUpdate = false;
        obstacle._layer = 0;

        var model = w.CreateEntity("Model", e.Transform);
        var torso = Part(model.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0.66f, 0.52f, 0.5f), color, new Vector3(0, 0.66f, 0));
        Part(model.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0.42f), Skin, new Vector3(0, 1.42f, 0.02f));
        // Scaling by 0.7 darkens the colour but also lowers alpha to 0.7; the added 0.3 restores
        // it to 1.
        Part(model.Transform, "Helmet", PrimitiveShape.Sphere, new Vector3(0.46f, 0.26f, 0.46f), color * 0.7f + new Color(0, 0, 0, 0.3f), new Vector3(0, 1.56f, 0));
        var weapon = w.CreateEntity("Weapon", model.Transform);
        weapon.Transform.LocalPosition = new Vector3(0.26f, 0.95f, 0.25f);
        // Stays at the weapon's origin until the callback places it.
        var muzzle = w.CreateEntity("ShootPoint", weapon.Transform);

        var health = e.AddComponent<Health>();
        // The same for all kinds; the classes differ in reload and damage, not in health.
        health._maxPoints = 50f;
        health._isGrayFadeout = true;
        health._meshRenderer = torso;
        health.gradient = new ColorGradient((0f, new Color(1f, 0.2f, 0.2f)), (1f, new Color(1f, 0.75f, 0.75f)));

        var animator = e.AddComponent<Animator>();
        animator.Target = model.Transform;

        var sensorEntity = w.CreateEntity("EnemySensor", e.Transform);
        // The range argument is the radius within which this kind finds enemies, measured from the
        // soldier's root.
        sensorEntity.AddComponent<SphereCollider>().Radius = range;
        var sensor = sensorEntity.AddComponent<SexyOverlap>();
        sensor._layer = 1 << EnemyLayer;

        var bar = HealthBarCanvas(w, e.Transform, 2.05f, new Color(0.3f, 0.85f, 0.35f));
        e.AddComponent<FloatingDamageNumbers>().damageText = DamageTextTemplate;

        // Added after the components it refers to. Its fields are filled in below, so they are
        // still unset while AddComponent runs.
        var member = e.AddComponent<T>();
        // Throws KeyNotFoundException when cls was not added by AddClass.
        member.memberClass = a.Classes[cls];
        member.animations = a.Soldier;
        member.animationPlayer = animator;
        member.shootPoint = muzzle.Transform;
        member.overLapEnemy = sensor;
        member.overLapObstacle = obstacle;
        member.navAgent = agent;
        member.health = health;
        // The bar was made before this link, and HealthBarCanvas does not set it.
        bar.targetHealth = health;
        // Has to stay last: callbacks reach through the member to its entity and model, and may
        // override what was set above.
        arm(member, weapon.Transform, muzzle.Transform);
        return e;
    }

    /// <summary>A world canvas over the character with a hidden health bar that shows on changes.</summary>
    private static HealthBar HealthBarCanvas(World w, Transform owner, float height, Color full)
    {
        // At 0.01 world units per canvas unit, 110 by 14 becomes a bar 1.1 wide and 0.14 high. The
        // slider below repeats the size to fill the canvas.
        var canvas = Ui.CreateWorldCanvas(w, "Character Canvas", owner, new Vector2(110, 14), unit: 0.01f);
        canvas.Transform.LocalPosition = new Vector3(0, height, 0);
        canvas.Entity.AddComponent<CharacterCanvas>();
        var slider = Ui.CreateSlider("Health Bar", canvas.Transform, new Vector2(110, 14), full, handle: false);
        slider.Rect!.Stretch();
        // The slider is for display only: it takes no input, and its group lets raycasts through.
        slider.Interactable = false;
        var group = slider.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var bar = slider.Entity.AddComponent<HealthBar>();
        // Stays null when the slider has no fill rectangle or that has no Image.
        bar.fill = slider.FillRect?.Entity.GetComponent<Image>();
        // Red when empty, yellow at half, and the caller's colour when full, which is green for
        // soldiers and red for enemies.
        bar.gradient = new ColorGradient((0f, new Color(0.9f, 0.15f, 0.1f)), (0.5f, new Color(0.95f, 0.8f, 0.2f)), (1f, full));
        return bar;
    }

    /// <summary>
    /// Creates a child entity with one coloured shape in the parent's local space. The renderer is
    /// returned so that a caller can go on to change it, as the fuse and the laser emitter do with
    /// Unlit.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 size, Color color, Vector3 position)
    {
        var e = parent.Entity.World.CreateEntity(name, parent);
        e.Transform.LocalPosition = position;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return r;
    }

    /// <summary>A cylinder lying along the local forward axis.</summary>
    private static MeshRenderer Barrel(Transform parent, string name, float diameter, float length, Color color, Vector3 position)
    {
        // A cylinder's axis is its local y, so the length goes into the middle component and the
        // quarter turn about x lays it along z. The position is the middle of the barrel: the
        // shotgun's 0.7 at z = 0.25 spans -0.1 to 0.6.
        var r = Part(parent, name, PrimitiveShape.Cylinder, new Vector3(diameter, length, diameter), color, position);
        r.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        return r;
    }
}
