/*
 * Registers and builds a demo scene for the engine, then keeps it moving with small components.
 * Register stores Build under Name; Build creates the entities and wires them by transform: the
 * sparks, the agents' Chaser and the follow camera all refer to the target, so it is created
 * before them. Wanderer moves the target and Chaser passes its position to the agent, while
 * Orbiter and Spinner turn the shapes independently of both.
 */
using System.Numerics;
using Vandrel.Engine;

namespace Vandrel.Desktop.Samples;

/// <summary>A small scene that shows the engine and the window at work: a lit ground, moving shapes, a text line.</summary>
internal static class SampleScene
{
    public const string Name = "Sample";

    public static void Register(World world)
    {
        if (!world.Scenes.Contains(Name)) world.Scenes.Add(Name, Build);
    }

    private static void Build(World world)
    {
        var cam = world.CreateEntity("Main Camera", new Vector3(0, 14, -16));
        cam.AddComponent<Camera>().FieldOfView = 55;
        cam.Transform.LookAt(new Vector3(0, 0, 1));
        cam.AddComponent<CameraBrain>().DefaultBlend = 0.5f;

        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var ground = world.CreateEntity("Ground", new Vector3(0, -0.5f, 0));
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Box;
        g.Size = new Vector3(40, 1f, 40);
        g.Color = new Color(0.42f, 0.62f, 0.36f);
        // The collider repeats the mesh's size, so crates come to rest on the visible surface.
        // Centred at -0.5 and 1 thick, its top is at y 0, where the agents start.
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1f, 40);
        NavWorld.Of(world).SetWalkableAreas(new NavArea(Vector3.Zero, 36f, 36f));

        // A target that wanders, a crowd of agents chasing it, and a camera that follows it.
        var target = world.CreateEntity("Target", new Vector3(0, 0.5f, 8));
        var tr = target.AddComponent<MeshRenderer>();
        tr.Shape = PrimitiveShape.Sphere;
        tr.Color = new Color(1f, 0.9f, 0.2f);
        tr.Unlit = true;
        target.AddComponent<Wanderer>();
        var sparks = world.CreateEntity("Sparks", target.Transform).AddComponent<ParticleSystem>();
        sparks.RateOverTime = 40f;
        sparks.StartSpeed = new FloatRange(1f, 3f);
        sparks.StartSize = new FloatRange(0.1f, 0.25f);
        sparks.StartColor = new Color(1f, 0.6f, 0.2f);
        sparks.GravityModifier = 0.3f;
        sparks.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            var e = world.CreateEntity("Agent", new Vector3(MathF.Cos(a) * 15, 0, MathF.Sin(a) * 15));
            var r = e.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Capsule;
            r.Size = new Vector3(0.8f, 0.6f, 0.8f);
            // Lifts only the drawn capsule; the entity itself stays at y 0, level with the
            // ground's top face.
            r.Offset = new Vector3(0, 0.6f, 0);
            r.Color = new Color(0.55f, 0.3f + (i % 4) * 0.1f, 0.8f);
            var agent = e.AddComponent<NavAgent>();
            // Speeds cycle through 3, 3.5 and 4 while the colours cycle through four green values,
            // so the pairing repeats after 12 agents.
            agent.Speed = 3f + (i % 3) * 0.5f;
            agent.StoppingDistance = 1.2f;
            e.AddComponent<Chaser>().Target = target.Transform;
        }
        var follow = world.CreateEntity("Follow Camera");
        follow.Transform.Rotation = MathUtil.FromEuler(50f, 0f, 0f);
        var vcam = follow.AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.CameraDistance = 22f;
        vcam.PositionDamping = 0.6f;

        // Boxes that drop onto the ground and come to rest.
        for (int i = 0; i < 6; i++)
        {
            // Crates span x -8 to 8 and each starts 1.5 higher than the last, from y 6 to 13.5, so
            // they land one after another.
            var box = world.CreateEntity("Crate", new Vector3(-8 + i * 3.2f, 6 + i * 1.5f, -4));
            box.Transform.LocalEulerAngles = new Vector3(0, i * 20, 0);
            var br = box.AddComponent<MeshRenderer>();
            br.Color = new Color(0.72f, 0.52f, 0.3f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        PrimitiveShape[] shapes = { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone };
        // One colour for each shape, matched by index: a shape added without a colour makes the
        // lookup in the loop throw.
        Color[] colors = { new(0.9f, 0.35f, 0.3f), new(0.95f, 0.8f, 0.3f), new(0.35f, 0.55f, 0.95f), new(0.75f, 0.45f, 0.9f), new(0.95f, 0.6f, 0.25f) };
        for (int i = 0; i < shapes.Length; i++)
        {
            float a = i * MathF.Tau / shapes.Length;
            var e = world.CreateEntity(shapes[i].ToString(), new Vector3(MathF.Cos(a) * 6, 1, MathF.Sin(a) * 6));
            var r = e.AddComponent<MeshRenderer>();
            r.Shape = shapes[i];
            r.Color = colors[i];
            r.Size = shapes[i] == PrimitiveShape.Capsule ? new Vector3(1.2f, 1.2f, 1.2f) : new Vector3(2f);
            var orbit = e.AddComponent<Orbiter>();
            // Passes on the start angle, so the five shapes keep their 72 degree spacing. The
            // radius of 6 used above equals Orbiter's default, which avoids a sideways jump on the
            // first update.
            orbit.Angle = a;
        }

        var centre = world.CreateEntity("Spinner", new Vector3(0, 1.5f, 0));
        var cr = centre.AddComponent<MeshRenderer>();
        cr.Size = new Vector3(2.5f, 2.5f, 2.5f);
        cr.Color = new Color(0.95f, 0.95f, 0.95f);
        centre.AddComponent<Spinner>();

        var text = world.CreateEntity("Caption").AddComponent<ScreenText>();
        text.Text = "Vandrel - engine sample";
        text.Position = new Vector2(20, 20);
        text.FontSize = 28;
    }

    /// <summary>Circles the centre and bobs.</summary>
    private sealed class Orbiter : Component
    {
        public float Angle;
        public float Radius = 6f;
        public float Speed = 0.6f;

        protected override void OnUpdate()
        {
            Angle += Speed * World.Time.DeltaTime;
            // The height swings between 0.7 and 1.7. Adding Angle to the phase puts the shapes out
            // of step with one another.
            float y = 1.2f + MathF.Sin(World.Time.Time * 2f + Angle) * 0.5f;
            Transform.Position = new Vector3(MathF.Cos(Angle) * Radius, y, MathF.Sin(Angle) * Radius);
            Transform.Rotate(new Vector3(0, 90f * World.Time.DeltaTime, 0));
        }
    }

    /// <summary>Walks a slow figure of eight.</summary>
    private sealed class Wanderer : Component
    {
        protected override void OnUpdate()
        {
            // The position comes from the clock, not from the last position, so the first update
            // replaces the place given in Build. In about 18 seconds x swings once to 10 either
            // way and z twice to 6, which draws the eight.
            float t = World.Time.Time * 0.35f;
            Transform.Position = new Vector3(MathF.Sin(t) * 10f, 0.5f, MathF.Sin(t * 2f) * 6f);
        }
    }

    /// <summary>Keeps its agent heading for the target.</summary>
    private sealed class Chaser : Component
    {
        public Transform? Target;

        protected override void OnUpdate()
        {
            // Sends a new destination on every sixth frame, about 10 times a second at 60 frames a
            // second. Without a target or a NavAgent nothing is sent.
            if (Target != null && World.Time.FrameCount % 6 == 0) GetComponent<NavAgent>()?.SetDestination(Target.Position);
        }
    }

    /// <summary>Turns in place.</summary>
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by game time, so the turn of 20 degrees a second about x and 45 about y slows
        /// when the game does.
        /// </summary>
        protected override void OnUpdate() =>
            Transform.Rotate(new Vector3(20f, 45f, 0) * World.Time.DeltaTime);
    }
}
