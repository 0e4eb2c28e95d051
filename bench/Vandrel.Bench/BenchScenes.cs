using System.Numerics;
using Vandrel.Engine;

namespace Vandrel.Bench;

/// <summary>
/// A scene the level and render scenarios can run with N enemies: <see cref="Register"/> runs before
/// the first scene load (add the scene, or set how many enemies the real level spawns),
/// <see cref="Populate"/> after it is loaded (spawn or top up the enemies, when the scene needs that).
/// </summary>
internal sealed record BenchScene(string Name, Action<World, int> Register, Action<World, int>? Populate = null);

/// <summary>The scenes the benchmarks know, by name; the real level gets its entry here once it exists.</summary>
internal static class BenchScenes
{
    public static readonly BenchScene Crowd = new(CrowdScene.Name, CrowdScene.Register);
    public static readonly BenchScene Agents = new(AgentScene.Name, AgentScene.Register);
    public static readonly BenchScene Level = new(RealLevelScene.Name, RealLevelScene.Register, RealLevelScene.Populate);

    private static readonly BenchScene[] All = { Level, Crowd, Agents };

    public static BenchScene Find(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        throw new ArgumentException($"bench: unknown bench scene '{name}' (known: {string.Join(", ", All.Select(s => s.Name))}); " +
                                    "a game scene needs an entry in BenchScenes that says how to give it N enemies");
    }
}

/// <summary>
/// What the render scenario draws until the level exists: N enemy-like figures (capsule body, sphere
/// head, two small boxes; a few colours, some flashing white when hit, some fading to grey as they
/// die), 30 soldiers, a ground, a few hundred small unlit bullets, a sun, and a camera that frames
/// them all in a portrait view.
/// </summary>
internal static class CrowdScene
{
    public const string Name = "BenchCrowd";
    public const int Soldiers = 30;
    public const int Bullets = 300;

    private static readonly Vector3 Eye = new(0, 40f, -30f);
    private const float FieldOfView = 60f, Aspect = 540f / 960f;
    /// <summary>Bullets fly this far from the squad before they start again.</summary>
    private const float BulletReach = 30f;

    private static readonly Color[] EnemyColors =
    {
        new(0.45f, 0.75f, 0.3f), new(0.6f, 0.35f, 0.8f), new(0.9f, 0.5f, 0.2f), new(0.8f, 0.25f, 0.25f),
    };

    public static void Register(World world, int enemies)
    {
        if (world.Scenes.Contains(Name)) return;
        world.Scenes.Add(Name, w => Build(w, enemies));
    }

    private static void Build(World world, int enemies)
    {
        var cam = world.CreateEntity("Main Camera", Eye);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Far = 300f;
        cam.Transform.LookAt(Vector3.Zero);

        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var ground = world.CreateEntity("Ground", new Vector3(0, -0.1f, 40f));
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Box;
        g.Size = new Vector3(160f, 0.2f, 200f);
        g.Color = new Color(0.42f, 0.62f, 0.36f);

        var rng = new Random(7);
        for (int i = 0; i < Soldiers; i++)
        {
            float a = i * MathF.Tau / Soldiers;
            float ring = i % 2 == 0 ? 2.2f : 3.4f;
            Figure(world, "Soldier", new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring), new Color(0.25f, 0.45f, 0.9f),
                new Color(0.95f, 0.8f, 0.65f), new Color(0.2f, 0.2f, 0.22f), rng, soldier: true);
        }

        // Enemies fill the screen on a jittered grid of screen points, so the count decides how
        // crowded it is, not how much of the picture they cover; the squad's ring stays clear.
        int columns = Math.Max(1, (int)MathF.Round(MathF.Sqrt(enemies * 0.6f)));
        int rows = (enemies + columns - 1) / columns;
        for (int i = 0; i < enemies; i++)
        {
            int cx = i % columns, cy = i / columns;
            float sx = -0.9f + 1.8f * (cx + 0.5f + Jitter(rng, 0.35f)) / columns;
            float sy = -0.92f + 1.6f * (cy + 0.5f + Jitter(rng, 0.35f)) / rows;
            var p = GroundUnder(sx, sy);
            if (p.Length() < 4.8f) p = Vector3.Normalize(p + new Vector3(0.01f, 0, 0)) * (4.8f + (float)rng.NextDouble() * 2f);
            var body = EnemyColors[rng.Next(EnemyColors.Length)];
            var e = Figure(world, "Enemy", p, body, body * 0.8f + new Color(0.2f, 0.2f, 0.2f), new Color(0.15f, 0.12f, 0.1f), rng, soldier: false);
            var look = e.AddComponent<EnemyLook>();
            look.Base = body;
            look.Mode = i % 9 == 0 ? EnemyLook.Fade : i % 5 == 0 ? EnemyLook.Flash : EnemyLook.Plain;
            look.Phase = (float)rng.NextDouble() * 2f;
        }

        for (int i = 0; i < Bullets; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            var heading = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var b = world.CreateEntity("Bullet", heading * (3f + (float)rng.NextDouble() * BulletReach) + new Vector3(0, 0.9f, 0));
            var r = b.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.Size = new Vector3(0.22f);
            r.Color = new Color(1f, 0.9f, 0.35f);
            r.Unlit = true;
            b.AddComponent<BulletFlight>().Velocity = heading * 18f;
        }
    }

    private static float Jitter(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;

    /// <summary>The ground point seen at a screen point (x and y from -1 to 1, up positive).</summary>
    private static Vector3 GroundUnder(float sx, float sy)
    {
        var forward = Vector3.Normalize(-Eye);
        var right = Vector3.Normalize(new Vector3(forward.Z, 0, -forward.X));
        var up = Vector3.Cross(forward, right);
        float tanV = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = forward + right * (sx * tanV * Aspect) + up * (sy * tanV);
        float t = -Eye.Y / dir.Y;
        var p = Eye + dir * t;
        p.Y = 0;
        return p;
    }

    /// <summary>A figure of four primitives: capsule body, sphere head, two small boxes (arms or a gun).</summary>
    private static Entity Figure(World world, string name, Vector3 at, Color body, Color head, Color limbs, Random rng, bool soldier)
    {
        var e = world.CreateEntity(name, at);
        e.Transform.Rotation = MathUtil.FromEuler(0, (float)rng.NextDouble() * 360f, 0);
        var br = e.AddComponent<MeshRenderer>();
        br.Shape = PrimitiveShape.Capsule;
        br.Size = new Vector3(0.7f, 0.5f, 0.7f);
        br.Offset = new Vector3(0, 0.55f, 0);
        br.Color = body;

        var h = world.CreateEntity("Head", e.Transform);
        h.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
        var hr = h.AddComponent<MeshRenderer>();
        hr.Shape = PrimitiveShape.Sphere;
        hr.Size = new Vector3(0.5f);
        hr.Color = head;

        for (int side = -1; side <= 1; side += 2)
        {
            var arm = world.CreateEntity(soldier ? "Gun" : "Arm", e.Transform);
            arm.Transform.LocalPosition = soldier ? new Vector3(0.3f * side, 0.7f, 0.35f) : new Vector3(0.42f * side, 0.65f, 0.1f);
            var ar = arm.AddComponent<MeshRenderer>();
            ar.Shape = PrimitiveShape.Box;
            ar.Size = soldier ? new Vector3(0.12f, 0.12f, 0.55f) : new Vector3(0.16f, 0.16f, 0.45f);
            ar.Color = limbs;
        }
        e.AddComponent<Bob>().Phase = (float)rng.NextDouble() * MathF.Tau;
        return e;
    }

    /// <summary>Shuffles in place and turns a little, so every figure's transform changes every frame.</summary>
    private sealed class Bob : Component
    {
        public float Phase;
        private Vector3 _home;

        protected override void OnStart() => _home = Transform.Position;

        protected override void OnUpdate()
        {
            float t = World.Time.Time * 2.5f + Phase;
            Transform.Position = _home + new Vector3(MathF.Sin(t) * 0.15f, MathF.Abs(MathF.Sin(t * 2f)) * 0.08f, MathF.Cos(t) * 0.15f);
            Transform.Rotate(new Vector3(0, 30f * World.Time.DeltaTime, 0));
        }
    }

    /// <summary>An enemy's colour over time: steady, a white flash every second, or a fade to grey and back.</summary>
    private sealed class EnemyLook : Component
    {
        public const int Plain = 0, Flash = 1, Fade = 2;
        public int Mode;
        public Color Base;
        public float Phase;
        private MeshRenderer[] _parts = Array.Empty<MeshRenderer>();
        private Color[] _own = Array.Empty<Color>();

        protected override void OnStart()
        {
            var list = new List<MeshRenderer>();
            Entity.GetComponentsInChildren(list);
            _parts = list.ToArray();
            _own = new Color[_parts.Length];
            for (int i = 0; i < _parts.Length; i++) _own[i] = _parts[i].Color;
        }

        protected override void OnUpdate()
        {
            if (Mode == Plain) return;
            float t = (World.Time.Time + Phase) % (Mode == Flash ? 1f : 2f);
            for (int i = 0; i < _parts.Length; i++)
            {
                var own = _own[i];
                _parts[i].Color = Mode == Flash
                    ? (t < 0.1f ? Color.White : own)
                    : Color.Lerp(own, new Color(0.5f, 0.5f, 0.5f), t / 1.5f);
            }
        }
    }

    private sealed class BulletFlight : Component
    {
        public Vector3 Velocity;

        protected override void OnUpdate()
        {
            var p = Transform.Position + Velocity * World.Time.DeltaTime;
            if (new Vector2(p.X, p.Z).Length() > BulletReach) p -= Vector3.Normalize(Velocity) * (BulletReach - 3f);
            Transform.Position = p;
        }
    }
}

/// <summary>
/// The engine's own share of a level frame: N agents chasing a point that circles the field, each
/// with a sphere collider on the enemy layer, and 30 sensors that look for the nearest enemy every
/// other frame (radius 8, a buffer of 100), as the soldiers do.
/// </summary>
internal static class AgentScene
{
    public const string Name = "BenchAgents";
    public const int Sensors = 30;
    public const int EnemyLayer = 9;

    public static void Register(World world, int enemies)
    {
        if (world.Scenes.Contains(Name)) return;
        world.Scenes.Add(Name, w => Build(w, enemies));
    }

    private static void Build(World world, int enemies)
    {
        world.Physics.Layers.SetName(EnemyLayer, "Enemy");
        var target = world.CreateEntity("Target").AddComponent<Circler>();
        var rng = new Random(11);
        float half = MathF.Sqrt(enemies) * 1.6f + 10f;
        using (world.Batch())
        {
            for (int i = 0; i < enemies; i++)
            {
                var e = world.CreateEntity("Enemy", new Vector3(Jitter(rng, half), 0, Jitter(rng, half)));
                e.Layer = EnemyLayer;
                var agent = e.AddComponent<NavAgent>();
                agent.Speed = 2.5f + (float)rng.NextDouble();
                agent.Radius = 0.45f;
                agent.StoppingDistance = 1f;
                e.AddComponent<SphereCollider>().Radius = 0.45f;
                e.AddComponent<Chaser>().Target = target.Transform;
            }
            for (int i = 0; i < Sensors; i++)
            {
                var s = world.CreateEntity("Sensor");
                var sensor = s.AddComponent<Sensor>();
                sensor.Squad = target.Transform;
                sensor.Slot = i;
            }
        }
    }

    private static float Jitter(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;

    /// <summary>The point the crowd chases: a slow circle around the field's centre.</summary>
    private sealed class Circler : Component
    {
        protected override void OnUpdate()
        {
            float t = World.Time.Time * 0.2f;
            Transform.Position = new Vector3(MathF.Cos(t) * 12f, 0, MathF.Sin(t) * 12f);
        }
    }

    /// <summary>Sets its agent's destination to the target every frame, as an enemy's brain does.</summary>
    private sealed class Chaser : Component
    {
        public Transform Target = null!;
        private NavAgent _agent = null!;

        protected override void OnStart() => _agent = Entity.GetComponent<NavAgent>()!;

        protected override void OnUpdate() => _agent.SetDestination(Target.Position);
    }

    /// <summary>A soldier's sensor: every other frame, the nearest enemy within 8 units of its place in the squad.</summary>
    private sealed class Sensor : Component
    {
        public Transform Squad = null!;
        public int Slot;
        public Collider? Nearest;
        private readonly Collider[] _buffer = new Collider[100];

        protected override void OnUpdate()
        {
            if (World.Time.FrameCount % 2 != 0) return; // all 30 on the same frames, the worse case for the frame time
            float a = Slot * MathF.Tau / Sensors;
            var p = Squad.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3f;
            int n = World.Physics.OverlapSphere(p, 8f, _buffer, 1 << EnemyLayer);
            Collider? best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.DistanceSquared(p, _buffer[i].Transform.Position);
                if (d < bestD) { bestD = d; best = _buffer[i]; }
            }
            Nearest = best;
        }
    }
}
