using System.Numerics;
using Kestrow;
using Vandrel.Engine;

/// <summary>
/// The stage most content scenes open with: a main camera, a sun and a solid ground slab on the
/// ground layer. Each piece is made the same way everywhere, so a scene only states what differs.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>A main camera at <paramref name="position"/>; aim it with the transform afterwards.</summary>
    private static Camera StageCamera(World w, Vector3 position, float fieldOfView, Color background, float? far = null)
    {
        var camera = w.CreateEntity("Main Camera", position).AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        if (far is float f) camera.Far = f;
        camera.Background = background;
        return camera;
    }

    /// <summary>A directional light shining along <paramref name="direction"/>.</summary>
    private static DirectionalLight StageSun(World w, Vector3 direction, float intensity = 1f)
    {
        var sun = w.CreateEntity("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(direction);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = intensity;
        return light;
    }

    /// <summary>
    /// A ground slab one unit thick whose top is at height 0, drawn and solid, on the ground layer.
    /// </summary>
    private static Entity StageGround(World w, float width, float depth, Color color, bool castsShadow = false)
    {
        var ground = w.CreateEntity("Ground", new Vector3(0, -0.5f, 0));
        ground.Layer = GroundLayer;
        var g = ground.AddComponent<MeshRenderer>();
        g.Size = new Vector3(width, 1f, depth);
        g.Color = color;
        g.CastsShadow = castsShadow;
        ground.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, depth);
        return ground;
    }
}
