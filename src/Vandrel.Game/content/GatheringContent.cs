/*
 * Supplies what the gathering scene is made from: builders for a worker, a wood pile, a beast and
 * a debug canvas, and the animator controllers for the worker and the stockpile. RegisterGathering
 * stores the builders under the template names that the scene later instantiates. It creates both
 * controllers once and lets the builders capture them, so the workers share one controller. In the
 * worker and the beast, navigation and colliders sit on the root entity while the visible parts
 * hang under a child model, which the animator targets.
 */
using System.Numerics;
using AI;
using Kestrow;
using Vandrel.Engine;

/// <summary>
/// The gathering content: the worker, wood pile and beast templates with their animation
/// controllers, the agents' debug canvas, and the scenes "Gathering" (a camp of workers, wood piles
/// around a stockpile, obstacles and roaming beasts) and "AgentSample" (the simple agent framework).
/// </summary>
public static partial class ContentRegistry
{
    public const string GatheringScene = "Gathering";
    public const string WorkerTemplate = "Gathering.Worker";
    public const string WoodPileTemplate = "Gathering.WoodPile";
    public const string BeastTemplate = "Gathering.Beast";
    public const string AgentDebugCanvasTemplate = "AI.DebugCanvas";

    /// <summary>Radius of a worker's beast detector.</summary>
    public const float WorkerDetectorRadius = 2.2f;

    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color WoodLight = new(0.72f, 0.52f, 0.3f);

    /// <summary>
    /// Expects the settings assets to be in the world already, which Register ensures by calling
    /// RegisterSettings first. Without a GeneralAISettings asset the debug setup is skipped and the
    /// rest is still registered.
    /// </summary>
    private static void RegisterGathering(World world)
    {
        var ai = world.Resources.Load<GeneralAISettings>(nameof(GeneralAISettings));
        if (ai != null)
        {
            ai.fsmDebugEnabled = true;
            // A canvas already named in the settings wins; this template only fills the slot when
            // it is null.
            ai.debugCanvasPrefab ??= AgentDebugCanvasTemplate;
        }
        var workerController = WorkerController();
        var stockController = StockPileController();
        var t = world.Templates;
        t.Set(WorkerTemplate, w => BuildWorker(w, workerController));
        t.Set(WoodPileTemplate, BuildWoodPile);
        t.Set(BeastTemplate, BuildBeast);
        t.Set(AgentDebugCanvasTemplate, BuildDebugCanvas);
        // The check keeps a repeated registration from adding the scene twice; the scene added
        // first stays, with the stock controller it captured.
        if (!world.Scenes.Contains(GatheringScene)) world.Scenes.Add(GatheringScene, w => BuildGathering(w, stockController));
        InterfaceCharacters.Register(GatheringHelp);
        RegisterAgentSample(world);
    }

    /// <summary>"Speed" walks, "Harvest" swings the axe once, "Flee" runs (from any state).</summary>
    private static AnimatorController WorkerController()
    {
        var c = new AnimatorController("Worker");
        c.AddParameter(Gatherer.SpeedParameter, AnimatorParameterType.Float);
        c.AddParameter(Gatherer.HarvestParameter, AnimatorParameterType.Trigger);
        c.AddParameter(Gatherer.FleeParameter, AnimatorParameterType.Bool);
        var idle = c.AddState("Idle", AnimationClip.Idle("WorkerIdle"));
        var walk = c.AddState("Walk", AnimationClip.Run("WorkerWalk", 0.7f, 0.7f));
        var chop = c.AddState("Chop", AnimationClip.Attack("WorkerChop", 0.3f, 1.2f));
        var flee = c.AddState("Flee", AnimationClip.Run("WorkerFlee", 0.4f, 1.3f));
        // Flee is a Bool, not a trigger, so the state lasts as long as the flag is set. Clearing
        // it leads to Idle, whatever the worker was doing before.
        c.AddAnyStateTransition(flee, 0.1f, AnimatorCondition.If(Gatherer.FleeParameter));
        c.AddTransition(flee, idle, 0.15f, AnimatorCondition.IfNot(Gatherer.FleeParameter));
        // A speed of exactly 0.5 meets neither this test nor the one below, so the worker stays in
        // whichever of the two states it is in.
        c.AddTransition(idle, walk, 0.15f, AnimatorCondition.Greater(Gatherer.SpeedParameter, 0.5f));
        c.AddTransition(walk, idle, 0.15f, AnimatorCondition.Less(Gatherer.SpeedParameter, 0.5f));
        // Chop is entered from Idle alone, so a walking worker has to drop below 0.5 and return to
        // Idle before it can swing.
        c.AddTransition(idle, chop, 0.05f, AnimatorCondition.If(Gatherer.HarvestParameter));
        // This transition has no condition; the exit time is what lets the chop clip play out
        // before Idle takes over.
        c.AddTransition(chop, idle, 0.05f).HasExitTime = true;
        return c;
    }

    /// <summary>The log stack on the stockpile grows with "Pct".</summary>
    private static AnimatorController StockPileController()
    {
        var c = new AnimatorController("StockPile");
        c.AddParameter(StockPile.PctParameter, AnimatorParameterType.Float);
        // Height of the stack in each fill state, as a fraction of full size. The entry at the
        // same index in the next array is the "Pct" that must be exceeded to enter that state, so
        // both arrays need equal length and rising order.
        var levels = new[] { 0.15f, 0.35f, 0.6f, 0.8f, 1f };
        var thresholds = new[] { 0f, 0.05f, 0.15f, 0.3f, 0.6f };
        var states = new AnimatorState[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // Two equal keys hold the scale constant through the clip, so the stack changes height
            // only when the state changes.
            var scale = new Vector3Curve(new Vector3Key(0f, new Vector3(1f, levels[i], 1f)), new Vector3Key(1f, new Vector3(1f, levels[i], 1f)));
            states[i] = c.AddState("Fill" + i, AnimationClip.Custom("StackFill" + i, 1f, true, scale: scale));
        }
        // States are climbed one at a time. With Pct at 0.2, Fill0 passes 0.05 and Fill1 passes
        // 0.15, but Fill2 needs more than 0.3, so the stack rests at 0.6 of its height. The
        // transitions lead upwards only, so a falling Pct does not lower it.
        for (int i = 0; i + 1 < states.Length; i++)
            c.AddTransition(states[i], states[i + 1], 0.6f, AnimatorCondition.Greater(StockPile.PctParameter, thresholds[i + 1]));
        return c;
    }

    private static Entity BuildWorker(World w, AnimatorController controller)
    {
        var e = w.CreateEntity("Worker");
        var agent = e.AddComponent<NavAgent>();
        agent.Speed = 3.2f;
        agent.Radius = 0.35f;
        agent.Acceleration = 24f;
        agent.AngularSpeed = 720f;
        agent.StoppingDistance = 0.2f;
        // The worker's states switch the agent on while it walks.
        agent.Enabled = false;
        // The detector is a trigger, so it reports overlaps without blocking. It meets a beast's
        // 0.75 collider when the two stand about 2.2 + 0.75 = 2.95 apart, which is the distance to
        // keep in mind when changing either radius.
        var detector = e.AddComponent<SphereCollider>();
        detector.Radius = WorkerDetectorRadius;
        detector.Center = new Vector3(0, 0.5f, 0);
        detector.IsTrigger = true;

        var model = w.CreateEntity("Model", e.Transform);
        Part(model.Transform, "Legs", PrimitiveShape.Box, new Vector3(0.34f, 0.5f, 0.22f), new Color(0.3f, 0.28f, 0.35f), new Vector3(0, 0.25f, 0));
        Part(model.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0.5f, 0.4f, 0.36f), new Color(0.25f, 0.5f, 0.85f), new Vector3(0, 0.72f, 0));
        Part(model.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0.32f), new Color(0.95f, 0.78f, 0.62f), new Vector3(0, 1.12f, 0));
        Part(model.Transform, "Hat", PrimitiveShape.Cylinder, new Vector3(0.36f, 0.1f, 0.36f), new Color(0.98f, 0.8f, 0.2f), new Vector3(0, 1.28f, 0));
        Part(model.Transform, "AxeHandle", PrimitiveShape.Box, new Vector3(0.06f, 0.06f, 0.6f), Wood, new Vector3(0.3f, 0.75f, 0.25f));
        Part(model.Transform, "AxeHead", PrimitiveShape.Box, new Vector3(0.04f, 0.18f, 0.14f), new Color(0.7f, 0.72f, 0.75f), new Vector3(0.3f, 0.8f, 0.52f));
        var load = w.CreateEntity("Load", model.Transform);
        load.Transform.LocalPosition = new Vector3(0, 0.8f, -0.3f);
        // The three logs get x = -0.16, 0 and 0.16, with the middle one lighter and 0.12 higher.
        // The turn about Z lays the upright cylinders across the worker's back.
        for (int i = 0; i < 3; i++)
        {
            var log = Part(load.Transform, "Log" + i, PrimitiveShape.Cylinder, new Vector3(0.16f, 0.7f, 0.16f), i == 1 ? WoodLight : Wood,
                new Vector3((i - 1) * 0.16f, (i == 1 ? 0.12f : 0f), 0));
            log.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 90f);
        }
        load.AddComponent<CarriedLoad>();
        var animator = e.AddComponent<Animator>();
        // Clips move the model and not the root, which keeps the animation apart from the position
        // the NavAgent controls.
        animator.Target = model.Transform;
        animator.Controller = controller;

        var dustEntity = w.CreateEntity("Dust", e.Transform);
        dustEntity.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var dust = dustEntity.AddComponent<ParticleSystem>();
        // The dust is a single puff: one burst of 14 particles, no steady rate and no loop, under
        // a cap of 16 that holds the whole burst. It does not start by itself, so something has to
        // play it for each puff.
        dust.PlayOnAwake = false;
        dust.Looping = false;
        dust.Duration = 0.3f;
        dust.RateOverTime = 0f;
        dust.AddBurst(0f, 14);
        dust.MaxParticles = 16;
        dust.StartLifetime = new FloatRange(0.4f, 0.7f);
        dust.StartSpeed = new FloatRange(1f, 2.5f);
        dust.StartSize = 0.22f;
        dust.StartColor = new Color(0.85f, 0.8f, 0.65f);
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.3f;

        // At 0.02 world units per canvas unit, the 160 by 60 canvas measures 3.2 by 1.2 in the
        // world.
        var canvas = Ui.CreateWorldCanvas(w, "Worker Canvas", e.Transform, new Vector2(160, 60), unit: 0.02f);
        canvas.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var backdrop = Ui.CreateImage("Backdrop", canvas.Transform, new Vector2(150, 74), BuiltInSprites.Rounded, new Color(0.1f, 0.12f, 0.1f, 0.45f), new Vector2(0, 4));
        // The backdrop must not take pointer hits, or it could get in the way of dragging a beast
        // behind it.
        backdrop.RaycastTarget = false;
        var count = Ui.CreateText("Gathered", canvas.Transform, "", 40, new Vector2(160, 44), new Vector2(0, 20), color: new Color(1f, 0.92f, 0.45f));
        count.Bold = true;
        count.Entity.AddComponent<GatheredText>();
        var state = Ui.CreateText("State", canvas.Transform, "", 27, new Vector2(240, 32), new Vector2(0, -14), color: new Color(1f, 1f, 1f, 0.9f));
        state.Entity.AddComponent<GathererStateLabel>();

        // Added last, once the agent, load, animator, dust and labels are in place. Its limit of
        // 20 equals the amount in a fresh wood pile, so look at both numbers when balancing
        // either.
        var gatherer = e.AddComponent<Gatherer>();
        gatherer._maxCarried = 20;
        return e;
    }

    private static Entity BuildWoodPile(World w)
    {
        var e = w.CreateEntity("WoodPile");
        var model = w.CreateEntity("Logs", e.Transform);
        for (int i = 0; i < 3; i++)
        {
            // The turn about X lays the logs along Z. At 0.32 thick and 0.34 apart they lie side
            // by side with a small gap, and a centre height of 0.16 rests them on the ground.
            var log = Part(model.Transform, "Log" + i, PrimitiveShape.Cylinder, new Vector3(0.32f, 1.3f, 0.32f), i == 1 ? WoodLight : Wood,
                new Vector3((i - 1) * 0.34f, 0.16f, 0));
            log.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        }
        var top = Part(model.Transform, "LogTop", PrimitiveShape.Cylinder, new Vector3(0.32f, 1.2f, 0.32f), WoodLight, new Vector3(0, 0.44f, 0));
        top.Transform.LocalRotation = MathUtil.FromEuler(90f, 0f, 0f);
        e.AddComponent<GatherableResource>()._totalAvailable = 20;
        return e;
    }

    /// <summary>
    /// Builds a beast without a route: whoever instantiates the template has to assign
    /// Beast._destinations, as the scene does.
    /// </summary>
    private static Entity BuildBeast(World w)
    {
        var e = w.CreateEntity("Beast");
        var agent = e.AddComponent<NavAgent>();
        agent.Speed = 2.6f;
        agent.Radius = 0.5f;
        agent.Acceleration = 16f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 0.3f;
        var body = e.AddComponent<SphereCollider>();
        body.Radius = 0.75f;
        body.Center = new Vector3(0, 0.6f, 0);
        // A kinematic body takes part in collision detection but is not pushed by forces, so the
        // agent and the drag component decide where the beast goes.
        e.AddComponent<Rigidbody>().IsKinematic = true;

        var model = w.CreateEntity("Model", e.Transform);
        // Only the model is enlarged; the agent and collider radii on the root keep the values
        // given above.
        model.Transform.LocalScale = new Vector3(1.35f);
        var fur = new Color(0.36f, 0.26f, 0.24f);
        Part(model.Transform, "Body", PrimitiveShape.Capsule, new Vector3(0.7f, 0.55f, 1.3f), fur, new Vector3(0, 0.6f, 0));
        // Multiplying darkens the fur but scales its alpha too; the added term restores it, 0.85 +
        // 0.15 = 1. The legs do the same with 0.8 and 0.2.
        var head = Part(model.Transform, "Head", PrimitiveShape.Box, new Vector3(0.5f, 0.45f, 0.55f), fur * 0.85f + new Color(0, 0, 0, 0.15f), new Vector3(0, 0.85f, 0.75f));
        Part(head.Transform, "EarL", PrimitiveShape.Cone, new Vector3(0.14f, 0.25f, 0.1f), fur, new Vector3(-0.16f, 0.3f, -0.1f));
        Part(head.Transform, "EarR", PrimitiveShape.Cone, new Vector3(0.14f, 0.25f, 0.1f), fur, new Vector3(0.16f, 0.3f, -0.1f));
        var eyes = Part(head.Transform, "Eyes", PrimitiveShape.Box, new Vector3(0.36f, 0.07f, 0.04f), new Color(1f, 0.2f, 0.1f), new Vector3(0, 0.06f, 0.28f));
        eyes.Unlit = true;
        // Even legs go left and odd ones right; the first two are at the front (z = 0.4) and the
        // last two at the back.
        for (int i = 0; i < 4; i++)
            Part(model.Transform, "Leg" + i, PrimitiveShape.Box, new Vector3(0.14f, 0.4f, 0.14f), fur * 0.8f + new Color(0, 0, 0, 0.2f),
                new Vector3(i % 2 == 0 ? -0.22f : 0.22f, 0.2f, i < 2 ? 0.4f : -0.4f));
        var animator = e.AddComponent<Animator>();
        animator.Target = model.Transform;

        e.AddComponent<Beast>();
        e.AddComponent<BeastChaser>();
        var drag = e.AddComponent<DragByMouseOnSurface>();
        // The field takes a layer mask, so the layer index is shifted into a single bit and the
        // drag follows the ground layer alone.
        drag._surface = 1 << GroundLayer;
        return e;
    }

    /// <summary>A world canvas at the agent's feet whose text floats above its head on the screen.</summary>
    private static Entity BuildDebugCanvas(World w)
    {
        var canvas = Ui.CreateWorldCanvas(w, "AI Debug Canvas", null, new Vector2(300, 60), unit: 0.02f);
        // The offset of 95 units is 1.9 world units at this scale and lies well outside the
        // 60-high canvas, whose half height is 30.
        var text = Ui.CreateText("State", canvas.Transform, "", 30, new Vector2(420, 44), new Vector2(0, 95), color: new Color(0.75f, 1f, 0.8f));
        text.Bold = true;
        return canvas.Entity;
    }
}
