using System.Numerics;
using Kestrow;
using Kestrow.Animations;
using Kestrow.Common;
using Kestrow.Core;
using Kestrow.Platform;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// "Samples": the framework's demonstration scripts. A cube jumps, sends a coin flying to the corner and
/// writes its line; after a few seconds the samples script wins the level, the cube leaves its dust behind
/// and the machine moves on to its spare state, while the test blocks rise and name themselves in the log.
/// P plays the feedback of the drum.
/// </summary>
public static partial class ContentRegistry
{
    public const string SamplesScene = "Samples";
    /// <summary>Seconds before the samples script is switched on (and wins).</summary>
    public const float SamplesWinDelay = 3f;

    private static void BuildSamples(World w)
    {
        w.CreateEntity("GameStateMachine").AddComponent<GameStateMachine>()._startState = CommonGameState.Running;
        ShowcaseDatabase(w);
        StageCamera(w, new Vector3(0, 9, -12), 55f, new Color(0.3f, 0.36f, 0.48f)).Transform.LookAt(new Vector3(0, 1, 1));
        StageSun(w, new Vector3(-0.4f, -1f, 0.6f));
        StageGround(w, 30f, 30f, new Color(0.45f, 0.5f, 0.42f));

        w.CreateEntity("PoolHub").AddComponent<PoolHub>();
        var canvas = Ui.CreateCanvas(w, "Interface", 10);
        canvas.MatchWidthOrHeight = 0.5f;
        var coinIcon = Ui.CreateImage("Coin", canvas.Transform, new Vector2(80, 80), BuiltInSprites.Coin, null, new Vector2(-70, -70), new Vector2(1f, 1f));
        coinIcon.Entity.AddComponent<FlyingUIIcon>();
        Ui.CreateText("Title", canvas.Transform, "SAMPLES - P: feedback", 40, new Vector2(700, 60), new Vector2(0, 80), new Vector2(0.5f, 0f));
        AddFlyingCoins(w, canvas);

        // The demonstration cube, with its dust (shown again on the win).
        var cube = w.CreateEntity("Cube", new Vector3(0, 0, 2f));
        Shape(cube.Transform, "Body", PrimitiveShape.Box, new Vector3(1.2f), new Color(0.95f, 0.55f, 0.25f), new Vector3(0, 0.6f, 0), unlit: false);
        var jump = cube.AddComponent<JumpAnimation>();
        jump._playMode = AnimationPlayMode.PlayByScript;
        jump.duration = 1.2f;
        jump.power = 2f;
        var spin = cube.AddComponent<RotateAnimation>();
        spin._playMode = AnimationPlayMode.PlayByScript;
        spin.isEndPointMode = false;
        spin.to = 360f;
        spin._axis = Axis.Y;
        spin.duration = 1.2f;
        var dust = w.CreateEntity("Dust", cube.Transform);
        var puff = dust.AddComponent<ParticleSystem>();
        puff.RateOverTime = 30f;
        puff.StartSpeed = new FloatRange(0.5f, 1.5f);
        puff.StartSize = new FloatRange(0.2f, 0.45f);
        puff.StartColor = new Color(0.8f, 0.75f, 0.65f, 0.8f);
        puff.Shape = ParticleShape.Sphere;
        dust.Transform.SetParent(null, true);
        dust.SetActive(false);
        var c = cube.AddComponent<Cube>();
        c._jump = jump;
        c._dust = dust;

        // Blocks that show the win reached them.
        for (int i = 0; i < 3; i++)
        {
            var block = w.CreateEntity("Test Block " + (i + 1), new Vector3(-5f + i * 5f, 0, 7f));
            Shape(block.Transform, "Body", PrimitiveShape.Box, new Vector3(1f, 2f, 1f), new Color(0.45f, 0.6f, 0.95f), new Vector3(0, 1f, 0), unlit: false);
            block.AddComponent<Testing_SubToWinAndDie>();
            block.AddComponent<Tag1>();
        }

        // A drum that P punches.
        var drum = w.CreateEntity("Drum", new Vector3(-4f, 0, 1f));
        Shape(drum.Transform, "Body", PrimitiveShape.Cylinder, new Vector3(1.4f, 1f, 1.4f), new Color(0.85f, 0.3f, 0.4f), new Vector3(0, 0.5f, 0), unlit: false);
        drum.AddComponent<FeedbackPlayer>();
        drum.AddComponent<PlayFeedbackOnKey>();
        w.CreateEntity("Generator").AddComponent<GeneratorSample>();
        w.CreateEntity("Folder").AddComponent<HierarchyFolder>();

        // The samples script needs a body (its not-none check); it is switched on after a few seconds.
        var samples = w.CreateEntity("Samples", new Vector3(4f, 0, 1f));
        samples.AddComponent<Rigidbody>().IsKinematic = true;
        samples.AddComponent<Samples>();
        samples.SetActive(false);
        var later = w.CreateEntity("Samples Switch").AddComponent<DoActionOnStart>();
        later.delay = new Vector2(SamplesWinDelay, SamplesWinDelay);
        later.action.Add(() => samples.SetActive(true));

        w.CreateEntity("CheatConsole").AddComponent<CheatConsole>();
        DeveloperRun.AddConsoleButton(canvas.Transform, new Vector2(110, 60), Vector2.Zero);
        DevWatches.Set("scene", SamplesScene);
    }
}
