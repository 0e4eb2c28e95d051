/*
 * Supplies four obstacle arrangements for the level scene as templates built on demand.
 * RegisterGameScenes calls Register, then copies Names into the gameplay settings if no levels are
 * listed there. When a template is instantiated, Build makes an empty root, picks an arrangement
 * by index and calls Prop for each obstacle. Positions are local to that root, so the whole
 * arrangement moves with it.
 */
using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The level layouts: props (crates, walls, barrels, rocks) around the middle of the ground that
/// stop bullets and keep agents out. Each layout is a template whose root the level switcher
/// instantiates; the middle stays open so the squad starts free.
/// </summary>
public static class LevelLayouts
{
    public const string ObstacleLayer = "Obstacle";
    /// <summary>
    /// The position in this array selects the case in Build, so reordering the names changes which
    /// arrangement each one gives.
    /// </summary>
    public static readonly string[] Names = { "LevelLayout1", "LevelLayout2", "LevelLayout3", "LevelLayout4" };

    private static readonly Color Crate = new(0.72f, 0.52f, 0.3f);
    private static readonly Color Stone = new(0.55f, 0.56f, 0.6f);
    private static readonly Color Barrel = new(0.75f, 0.25f, 0.2f);
    private static readonly Color Hedge = new(0.25f, 0.5f, 0.28f);

    public static void Register(World world)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            // The lambda runs long after the loop has ended and a for loop shares one variable
            // between its closures. Without this copy each template would read i as 4 and index
            // past the end of Names.
            int index = i;
            // A template already registered under the name is kept, which also makes a second call
            // harmless.
            if (world.Templates.Contains(Names[i])) continue;
            world.Templates.Add(Names[i], w => Build(w, index));
        }
    }

    private static Entity Build(World world, int index)
    {
        var root = world.CreateEntity(Names[index]);
        switch (index)
        {
            case 0: // scattered crates and two barrel rows
                Prop(world, root, PrimitiveShape.Box, new Vector3(-9, 0, 7), new Vector3(2, 2, 2), Crate, 15);
                Prop(world, root, PrimitiveShape.Box, new Vector3(10, 0, 9), new Vector3(2.5f, 2, 2.5f), Crate, -20);
                Prop(world, root, PrimitiveShape.Box, new Vector3(-12, 0, -8), new Vector3(2, 1.6f, 3), Crate, 40);
                Prop(world, root, PrimitiveShape.Box, new Vector3(8, 0, -11), new Vector3(3, 2, 2), Crate, 5);
                for (int k = 0; k < 4; k++)
                {
                    // The 2.6 step puts the barrels at x = -4, -1.4, 1.2 and 3.8; each is 1.3
                    // wide, leaving gaps of 1.3.
                    Prop(world, root, PrimitiveShape.Cylinder, new Vector3(-4 + k * 2.6f, 0, 15), new Vector3(1.3f, 1.8f, 1.3f), Barrel, 0);
                    Prop(world, root, PrimitiveShape.Cylinder, new Vector3(-4 + k * 2.6f, 0, -16), new Vector3(1.3f, 1.8f, 1.3f), Barrel, 0);
                }
                break;
            case 1: // two long walls with gaps
                Prop(world, root, PrimitiveShape.Box, new Vector3(-11, 0, 0), new Vector3(1.2f, 2.2f, 12), Stone, 0);
                Prop(world, root, PrimitiveShape.Box, new Vector3(11, 0, 0), new Vector3(1.2f, 2.2f, 12), Stone, 0);
                Prop(world, root, PrimitiveShape.Box, new Vector3(0, 0, 14), new Vector3(10, 2.2f, 1.2f), Stone, 0);
                Prop(world, root, PrimitiveShape.Box, new Vector3(-15, 0, 14), new Vector3(2, 2, 2), Crate, 30);
                Prop(world, root, PrimitiveShape.Box, new Vector3(15, 0, -14), new Vector3(2, 2, 2), Crate, -30);
                break;
            case 2: // a ring of stones
                for (int k = 0; k < 8; k++)
                {
                    // Eight stones stand 45 degrees apart, turned by 0.3 radians off the axes: k =
                    // 0 lands near (12.4, 0, 3.8).
                    float a = k * MathF.Tau / 8 + 0.3f;
                    Prop(world, root, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 13, 0, MathF.Sin(a) * 13), new Vector3(2.4f, 1.8f, 2.4f), Stone, k * 25);
                }
                Prop(world, root, PrimitiveShape.Box, new Vector3(0, 0, 20), new Vector3(6, 1.5f, 1.5f), Hedge, 0);
                break;
            // Index 3 lands here, as would a further name added without its own case.
            default: // hedges and barrels in a cross
                Prop(world, root, PrimitiveShape.Box, new Vector3(0, 0, 11), new Vector3(8, 1.6f, 1.6f), Hedge, 0);
                Prop(world, root, PrimitiveShape.Box, new Vector3(0, 0, -11), new Vector3(8, 1.6f, 1.6f), Hedge, 0);
                Prop(world, root, PrimitiveShape.Box, new Vector3(11, 0, 0), new Vector3(1.6f, 1.6f, 8), Hedge, 0);
                Prop(world, root, PrimitiveShape.Box, new Vector3(-11, 0, 0), new Vector3(1.6f, 1.6f, 8), Hedge, 0);
                Prop(world, root, PrimitiveShape.Cylinder, new Vector3(9, 0, 9), new Vector3(1.4f, 1.8f, 1.4f), Barrel, 0);
                Prop(world, root, PrimitiveShape.Cylinder, new Vector3(-9, 0, -9), new Vector3(1.4f, 1.8f, 1.4f), Barrel, 0);
                break;
        }
        return root;
    }

    /// <summary>One prop standing on the ground: drawn, solid for bullets, carved out of the walkable ground.</summary>
    public static Entity Prop(World world, Entity parent, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, float yaw)
    {
        var e = world.CreateEntity(shape + "Prop", parent.Transform);
        // The given position is the foot of the prop, so the centre is raised by half the height:
        // a barrel 1.8 high sits at y = 0.9.
        e.Transform.LocalPosition = position + new Vector3(0, size.Y * 0.5f, 0);
        e.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        // The layer is looked up at build time, so it must be named beforehand, as BuildLevelScene
        // does; otherwise the entity keeps the layer it was created with.
        int layer = world.Physics.Layers.NameToLayer(ObstacleLayer);
        if (layer >= 0) e.Layer = layer;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Size = size;
        // Round shapes get a box too, so a barrel 1.3 wide blocks out to about 0.92 from its
        // centre at the corners.
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        var obstacle = e.AddComponent<NavObstacle>();
        obstacle.Size = size;
        return e;
    }
}
