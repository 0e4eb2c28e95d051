/*
 * Lays out the camp from the tables below and connects its pieces. BuildGathering runs once per
 * scene build: it sets up camera, light, ground and the walkable area, then the stockpile and wood
 * piles, then obstacles and trees, and finally the workers and beasts that depend on them.
 * Workers, piles and beasts come from the named templates, so RegisterGathering must have run.
 * Positions use world units with the stockpile at the origin, and the helpers below build the
 * scenery that has no template.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Vandrel.Engine;

/// <summary>
/// The gathering camp: four workers, a stockpile in the middle, wood piles around it behind rocks
/// and fences, and two beasts that roam the outskirts and chase workers who come near. The player
/// drags a beast with the pointer or walks it with the keys.
/// </summary>
public static partial class ContentRegistry
{
    /// <summary>
    /// The camp is centred on the origin, so the walkable area runs from -8 to 8 in x and from -15
    /// to 15 in z. Piles, obstacles and waypoints have to stay inside it; the trees and the
    /// clearing take their size from these constants too.
    /// </summary>
    public const float CampWidth = 16f;
    public const float CampDepth = 30f;

    private static readonly Vector3[] CampPiles =
    {
        new(-5.5f, 0, 5f), new(-3f, 0, 9.5f), new(3f, 0, 10.5f), new(6f, 0, 6f), new(6.5f, 0, -1f),
        new(5.5f, 0, -8f), new(1f, 0, -11.5f), new(-4.5f, 0, -9.5f), new(-6.5f, 0, -3f), new(-1f, 0, 13f),
    };

    /// <summary>
    /// Size is the footprint given to the NavObstacle, before the yaw in degrees is applied. The
    /// visible parts take their own heights, and a fence also ignores Z for its rails, so changing
    /// those values alters the blocking and not the look.
    /// </summary>
    private static readonly (Vector3 At, Vector3 Size, float Yaw, bool Rock)[] CampObstacles =
    {
        (new(-3f, 0, 4f), new(2.6f, 1f, 0.4f), 30f, false),
        (new(3.5f, 0, 4.5f), new(2.4f, 1f, 0.4f), -35f, false),
        (new(3.8f, 0, -4f), new(1.6f, 1f, 1.4f), 15f, true),
        (new(-3.5f, 0, -4.5f), new(2.6f, 1f, 0.4f), -25f, false),
        (new(-5.5f, 0, 1f), new(1.4f, 1f, 1.6f), 0f, true),
        (new(0.5f, 0, 7.5f), new(1.8f, 1f, 1.2f), 40f, true),
        (new(1.5f, 0, -7.5f), new(2.2f, 1f, 0.4f), 80f, false),
    };

    /// <summary>
    /// One beast is created per row, starting on the row's first point. The first route keeps to
    /// the right half and the second to the left, and their points all lie more than 7 units from
    /// the stockpile.
    /// </summary>
    private static readonly Vector3[][] BeastRoutes =
    {
        new Vector3[] { new(7f, 0, 13f), new(7f, 0, 2f), new(7f, 0, -12f), new(2f, 0, -14f), new(7f, 0, -5f), new(4f, 0, 14f) },
        new Vector3[] { new(-7f, 0, -13f), new(-7.5f, 0, -2f), new(-7f, 0, 12f), new(-2f, 0, 14f), new(-7f, 0, 6f), new(-3f, 0, -14f) },
    };

    public const string GatheringHelp = "Drag a beast to move it · WASD / arrows walk it";

    private static void BuildGathering(World w, AnimatorController stockController)
    {
        w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;

        StageCamera(w, new Vector3(0, 28f, -13.5f), 60f, new Color(0.42f, 0.58f, 0.7f), far: 200f).Transform.LookAt(new Vector3(0, 0, 0.5f));
        StageSun(w, new Vector3(-0.35f, -1f, 0.5f), 1.05f);
        StageGround(w, 80f, 80f, new Color(0.46f, 0.6f, 0.36f));
        // Lifted by 0.02 so it does not flicker against a ground drawn at height 0. The extra unit
        // in each size lets the clearing reach 0.5 past the walkable area on every side.
        var clearing = w.CreateEntity("Clearing", new Vector3(0, 0.02f, 0));
        var c = clearing.AddComponent<MeshRenderer>();
        c.Shape = PrimitiveShape.Plane;
        c.Size = new Vector3(CampWidth + 1f, 1f, CampDepth + 1f);
        c.Color = new Color(0.56f, 0.62f, 0.4f);
        c.CastsShadow = false;
        // Set before any worker or beast is instantiated, so their agents find the area already
        // defined.
        NavWorld.Of(w).SetWalkableAreas(new NavArea(Vector3.Zero, CampWidth, CampDepth));

        var ui = Ui.CreateCanvas(w, "Interface");
        ui.MatchWidthOrHeight = 0.5f;

        // Needs the canvas made above, because the stock count is a screen text and not part of
        // the world.
        BuildStockPile(w, ui, stockController);
        w.CreateEntity("WoodDropper").AddComponent<WoodDropper>()._template = WoodPileTemplate;

        var regrowth = w.CreateEntity("PileRegrowth").AddComponent<PileRegrowth>();
        for (int i = 0; i < CampPiles.Length; i++)
        {
            // Steps of 47 degrees give each pile a different turn; the tenth gets 423, which is 63
            // after a full circle.
            var pile = w.Instantiate(WoodPileTemplate, CampPiles[i], MathUtil.FromEuler(0f, i * 47f, 0f));
            // Relies on BuildWoodPile adding a GatherableResource to the root entity; a changed
            // template has to keep it there.
            regrowth._piles.Add(pile.GetComponent<GatherableResource>()!);
        }

        foreach (var (at, size, yaw, rock) in CampObstacles) Obstacle(w, at, size, yaw, rock);
        AddTrees(w);

        for (int i = 0; i < 4; i++)
        {
            // The workers stand a quarter turn apart, starting at 45 degrees: the first is at
            // about (1.27, 0, 1.27). At 1.8 from the centre they are clear of the platform, whose
            // corners reach about 1.27.
            float angle = MathF.PI * 0.25f + i * MathF.Tau / 4f;
            w.Instantiate(WorkerTemplate, new Vector3(MathF.Cos(angle) * 1.8f, 0, MathF.Sin(angle) * 1.8f), Quaternion.Identity);
        }

        for (int b = 0; b < BeastRoutes.Length; b++)
        {
            var route = BeastRoutes[b];
            var waypoints = new Transform[route.Length];
            var routeRoot = w.CreateEntity("Beast Route " + b);
            // The route root stays at the origin, so the waypoints' local and world positions are
            // the same.
            for (int i = 0; i < route.Length; i++) waypoints[i] = w.CreateEntity("Waypoint" + i, route[i], routeRoot.Transform).Transform;
            var beast = w.Instantiate(BeastTemplate, route[0], Quaternion.Identity);
            beast.GetComponent<Beast>()!._destinations = waypoints;
        }
        w.CreateEntity("BeastHandler").AddComponent<BeastHandler>();

        Ui.CreateText("Title", ui.Transform, "Gathering camp", 40, new Vector2(600, 56), new Vector2(0, -40), anchor: new Vector2(0.5f, 1f),
            color: new Color(1f, 0.95f, 0.8f)).Bold = true;
        Ui.CreateText("Help", ui.Transform, GatheringHelp, 30, new Vector2(900, 40), new Vector2(0, 40),
            anchor: new Vector2(0.5f, 0f), color: new Color(1f, 1f, 1f, 0.85f));
    }

    private static void BuildStockPile(World w, Canvas ui, AnimatorController controller)
    {
        var e = w.CreateEntity("StockPile", Vector3.Zero);
        Part(e.Transform, "Platform", PrimitiveShape.Box, new Vector3(1.8f, 0.16f, 1.8f), new Color(0.45f, 0.33f, 0.22f), new Vector3(0, 0.08f, 0));
        for (int i = 0; i < 4; i++)
        {
            // The two tests walk the four corners: i = 1 gives (0.85, -0.85) and i = 2 gives
            // (-0.85, 0.85).
            float x = i % 2 == 0 ? -0.85f : 0.85f, z = i < 2 ? -0.85f : 0.85f;
            Part(e.Transform, "Post" + i, PrimitiveShape.Box, new Vector3(0.12f, 1.4f, 0.12f), Wood, new Vector3(x, 0.7f, z));
        }
        // The stack is an entity of its own so that the animator can scale it without touching the
        // platform and posts. Its origin is on the platform's top at 0.16, and the mesh is offset
        // by half its height, so scaling in Y grows it upwards from there. The lowest fill state
        // shows 0.15 × 1.2 = 0.18 of logs.
        var stack = w.CreateEntity("Stack", e.Transform);
        stack.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        var logs = stack.AddComponent<MeshRenderer>();
        logs.Size = new Vector3(1.5f, 1.2f, 1.5f);
        logs.Offset = new Vector3(0, 0.6f, 0);
        logs.Color = WoodLight;
        var animator = e.AddComponent<Animator>();
        animator.Target = stack.Transform;
        animator.Controller = controller;

        var text = Ui.CreateText("Stockpile Count", ui.Transform, "", 40, new Vector2(260, 200), color: new Color(1f, 0.92f, 0.45f));
        text.Bold = true;
        // The pivot is the bottom of a tall box whose text sits at its top, so the count floats above the stockpile's spot.
        text.Rect!.Pivot = new Vector2(0.5f, 0f);
        text.Alignment = TextAlignment.TopCenter;
        var stockPile = e.AddComponent<StockPile>();
        stockPile._stockpileText = text;
        stockPile._maxHeld = 500;
    }

    /// <summary>
    /// Creates the blocking shape and its look on one entity, so the yaw turns both together. A
    /// rock returns early; what follows the branch builds a fence.
    /// </summary>
    private static void Obstacle(World w, Vector3 at, Vector3 size, float yaw, bool rock)
    {
        var e = w.CreateEntity(rock ? "Rock" : "Fence", at);
        e.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var obstacle = e.AddComponent<NavObstacle>();
        obstacle.Size = size;
        if (rock)
        {
            Part(e.Transform, "Stone", PrimitiveShape.Sphere, new Vector3(size.X, 1.1f, size.Z), new Color(0.55f, 0.56f, 0.58f), new Vector3(0, 0.35f, 0));
            Part(e.Transform, "Pebble", PrimitiveShape.Sphere, new Vector3(size.X * 0.45f, 0.6f, size.Z * 0.45f), new Color(0.5f, 0.5f, 0.52f),
                new Vector3(size.X * 0.4f, 0.2f, -size.Z * 0.35f));
            return;
        }
        Part(e.Transform, "RailLow", PrimitiveShape.Box, new Vector3(size.X, 0.12f, 0.1f), Wood, new Vector3(0, 0.35f, 0));
        Part(e.Transform, "RailHigh", PrimitiveShape.Box, new Vector3(size.X, 0.12f, 0.1f), Wood, new Vector3(0, 0.75f, 0));
        // Keeps the gaps at 0.9 or less: a 2.6 fence gives ceiling(2.89) + 1 = 4 posts, about 0.87
        // apart, from x = -1.3 to 1.3. The minimum of two also keeps the division by posts - 1
        // from being by zero.
        int posts = Math.Max(2, (int)MathF.Ceiling(size.X / 0.9f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float x = -size.X * 0.5f + size.X * i / (posts - 1);
            Part(e.Transform, "Post" + i, PrimitiveShape.Box, new Vector3(0.14f, 1f, 0.14f), WoodLight, new Vector3(x, 0.5f, 0));
        }
    }

    /// <summary>A ring of trees outside the camp; they stand off the walkable area, so nothing walks into them.</summary>
    private static void AddTrees(World w)
    {
        var root = w.CreateEntity("Trees");
        // Counts trees across both loops; its remainders vary offset and size in a fixed pattern,
        // so the same wood grows on each build.
        int n = 0;
        for (float z = -CampDepth * 0.5f - 1.5f; z <= CampDepth * 0.5f + 1.5f; z += 2.6f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Trunks stand 9.6, 10.1 or 10.6 from the middle, outside the walkable edge at 8.
                float x = side * (CampWidth * 0.5f + 1.6f + (n % 3) * 0.5f);
                Tree(w, root.Transform, new Vector3(x, 0, z), 0.9f + (n % 4) * 0.12f);
                n++;
            }
        }
        // Closes the far edge only; the near side, where the camera stands, stays open.
        for (float x = -CampWidth * 0.5f; x <= CampWidth * 0.5f; x += 2.7f)
        {
            Tree(w, root.Transform, new Vector3(x, 0, CampDepth * 0.5f + 1.8f + (n % 2) * 0.6f), 1f + (n % 3) * 0.1f);
            n++;
        }
    }

    private static void Tree(World w, Transform parent, Vector3 at, float scale)
    {
        var e = w.CreateEntity("Tree", at, parent);
        // Scaling is about the tree's foot, so trees of different sizes all stand on the ground.
        // The crown spans 1.0 to 3.4 before scaling and overlaps the 1.2-high trunk, which leaves
        // no gap between them.
        e.Transform.LocalScale = new Vector3(scale);
        Part(e.Transform, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.35f, 1.2f, 0.35f), Wood, new Vector3(0, 0.6f, 0));
        Part(e.Transform, "Crown", PrimitiveShape.Cone, new Vector3(1.6f, 2.4f, 1.6f), new Color(0.2f, 0.45f, 0.25f), new Vector3(0, 2.2f, 0));
    }
}
