/*
 * Registers a demo scene and builds it in code. RegisterAgentSample stores BuildAgentSample in the
 * scene list as the builder, so the entities appear only when that delegate runs with its world.
 * The builder sets up the state machine and hasher, then the stage and walkable area, then the two
 * agents, the prey with its route, and the interface. Agent makes only the visible figure; the
 * builder adds the behaviour that sets the two agents apart.
 */
using System.Numerics;
using Kestrow;
using Kestrow.Core;
using Vandrel.Engine;

/// <summary>
/// The agent framework on show: a <see cref="SampleAI"/> switched between Idle, Run and Rush by keys,
/// and a <see cref="HunterSampleAI"/> that hunts or flees a wandering prey with
/// <c>MoveTowardsTargetState</c>. Each agent's state label floats over it; the keys and the watches
/// the sample publishes are written on screen.
/// </summary>
public static partial class ContentRegistry
{
    public const string AgentSampleScene = "AgentSample";

    /// <summary>
    /// Used both for the on-screen label and for the character registration, so a symbol added here
    /// is preloaded as well.
    /// </summary>
    public const string AgentSampleKeys =
        "Sample agent:  O  Idle → Run   I  Run → Idle\n" +
        "               Y  Run → Rush   Q  Rush → Run\n" +
        "Hunter:  C  hunt the prey   R  run away   X  stop";

    private static void RegisterAgentSample(World world)
    {
        // The check keeps a repeated call from adding the scene twice.
        if (!world.Scenes.Contains(AgentSampleScene)) world.Scenes.Add(AgentSampleScene, BuildAgentSample);
        // The arrows and the dot are outside the font's first set: load them with the font, not on first sight.
        InterfaceCharacters.Register(AgentSampleKeys + " · caught 0123456789");
    }

    private static void BuildAgentSample(World w)
    {
        w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;
        w.CreateEntity("UnitHasher").AddComponent<UnitHasher>();

        StageCamera(w, new Vector3(0, 20f, -13f), 60f, new Color(0.32f, 0.4f, 0.55f)).Transform.LookAt(new Vector3(0, 0, 0.5f));
        StageSun(w, new Vector3(-0.35f, -1f, 0.5f), 1.05f);
        StageGround(w, 18f, 26f, new Color(0.5f, 0.55f, 0.48f), castsShadow: true);
        // The area is 2 units smaller than the 18 by 26 ground on both axes, so walking stops
        // short of the edge.
        NavWorld.Of(w).SetWalkableAreas(new NavArea(Vector3.Zero, 16f, 24f));
        Obstacle(w, new Vector3(2.5f, 0, 2f), new Vector3(1.6f, 1f, 1.4f), 20f, rock: true);
        Obstacle(w, new Vector3(-3f, 0, -5f), new Vector3(3f, 1f, 0.4f), -20f, rock: false);

        var ring = w.CreateEntity("Sample Ring", new Vector3(-3.5f, 0.02f, 6f));
        var r = ring.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cylinder;
        r.Size = new Vector3(5.6f, 0.02f, 5.6f);
        r.Color = new Color(0.44f, 0.5f, 0.6f);
        r.CastsShadow = false;
        var sample = Agent(w, "Sample Agent", new Vector3(-1f, 0, 6f), new Color(0.3f, 0.75f, 0.95f));
        sample.AddComponent<SampleAI>();
        var pacer = sample.AddComponent<SampleAIPacer>();
        // Matches the ring's centre at floor level, so move both together. The agent starts 2.5
        // units to the side, within the ring's half-width of 5.6 / 2 = 2.8.
        pacer._centre = new Vector3(-3.5f, 0, 6f);

        var hunter = Agent(w, "Hunter", new Vector3(3f, 0, -3f), new Color(0.95f, 0.55f, 0.2f));
        hunter.AddComponent<CharacterController>();
        hunter.AddComponent<HunterSampleAI>();

        var route = new[] { new Vector3(5.5f, 0, 8f), new Vector3(6f, 0, -7.5f), new Vector3(-5.5f, 0, -7.5f), new Vector3(-6f, 0, 0f), new Vector3(0f, 0, 9f) };
        var routeRoot = w.CreateEntity("Prey Route");
        var waypoints = new Transform[route.Length];
        for (int i = 0; i < route.Length; i++) waypoints[i] = w.CreateEntity("Waypoint" + i, route[i], routeRoot.Transform).Transform;
        // The prey starts on its first waypoint. The template must carry Beast, BeastChaser and
        // NavAgent, or the lookups below fail on null.
        var prey = w.Instantiate(BeastTemplate, route[0], Quaternion.Identity);
        prey.Name = "Prey";
        prey.GetComponent<Beast>()!._destinations = waypoints;
        // Switched off so that the prey keeps to its waypoints instead of chasing.
        prey.GetComponent<BeastChaser>()!.Enabled = false;
        prey.GetComponent<NavAgent>()!.Speed = 1.8f;
        prey.AddComponent<Enemy>();

        var ui = Ui.CreateCanvas(w, "Interface");
        ui.MatchWidthOrHeight = 0.5f;
        Ui.CreateText("Title", ui.Transform, "Agent sample", 40, new Vector2(600, 56), new Vector2(0, -40), anchor: new Vector2(0.5f, 1f),
            color: new Color(1f, 0.95f, 0.8f)).Bold = true;
        var keys = Ui.CreateText("Keys", ui.Transform, AgentSampleKeys, 38, new Vector2(1000, 170), new Vector2(0, 110), anchor: new Vector2(0.5f, 0f),
            color: new Color(1f, 1f, 1f, 0.92f));
        keys.Alignment = TextAlignment.MiddleLeft;
        var watches = Ui.CreateText("Watches", ui.Transform, "", 36, new Vector2(500, 190), new Vector2(30, -90), anchor: new Vector2(0f, 1f),
            color: new Color(0.8f, 1f, 0.85f));
        // With anchor and pivot both at the top left, the offset (30, -90) puts the text's corner
        // 30 in from the left and 90 below the top.
        watches.Rect!.Pivot = new Vector2(0f, 1f);
        watches.Alignment = TextAlignment.TopLeft;
        watches.Entity.AddComponent<DevWatchesText>()._title = "Watches (frame time)";
    }

    private static Entity Agent(World w, string name, Vector3 at, Color color)
    {
        var e = w.CreateEntity(name, at);
        var model = w.CreateEntity("Model", e.Transform);
        Part(model.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0.6f, 0.55f, 0.5f), color, new Vector3(0, 0.7f, 0));
        // Scaling the colour by 1.1 also scales its alpha, so 0.1 is taken off again: 1 × 1.1 −
        // 0.1 = 1.
        Part(model.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0.45f), color * 1.1f + new Color(0, 0, 0, -0.1f), new Vector3(0, 1.3f, 0));
        // The visor reaches z 0.21 + 0.03 = 0.24, just past the head's 0.225, so it shows on the
        // +Z side and marks the front.
        var visor = Part(model.Transform, "Visor", PrimitiveShape.Box, new Vector3(0.34f, 0.1f, 0.06f), new Color(0.1f, 0.1f, 0.15f), new Vector3(0, 1.33f, 0.21f));
        visor.Unlit = true;
        return e;
    }
}
