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

        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var ground = world.CreateEntity("Ground", new Vector3(0, -0.1f, 0));
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Box;
        g.Size = new Vector3(30, 0.2f, 30);
        g.Color = new Color(0.42f, 0.62f, 0.36f);

        PrimitiveShape[] shapes = { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone };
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
            float y = 1.2f + MathF.Sin(World.Time.Time * 2f + Angle) * 0.5f;
            Transform.Position = new Vector3(MathF.Cos(Angle) * Radius, y, MathF.Sin(Angle) * Radius);
            Transform.Rotate(new Vector3(0, 90f * World.Time.DeltaTime, 0));
        }
    }

    /// <summary>Turns in place.</summary>
    private sealed class Spinner : Component
    {
        protected override void OnUpdate() =>
            Transform.Rotate(new Vector3(20f, 45f, 0) * World.Time.DeltaTime);
    }
}
