/*
 * Registers and builds a demo scene for the interface toolkit. Register hands Build to the world's
 * scene list under Name. Build places the camera, light and bodies first, then a world canvas
 * attached to the soldier, then a screen canvas with its widgets; each widget takes its parent's
 * transform, so parents have to exist before children. Afterwards the click listener and the
 * Turner component change what is shown.
 */
using System.Numerics;
using Vandrel.Engine;

namespace Vandrel.Desktop.Interface;

/// <summary>A scene that shows the interface toolkit in the window: labels with inline sprites and
/// Chinese text, sliced panels, fills, buttons (one disabled by its group), a slider, a health bar
/// over a 3D body. Run it with <c>--scene InterfaceSample</c>.</summary>
internal static class InterfaceSample
{
    public const string Name = "InterfaceSample";

    public static void Register(World world)
    {
        // A second call for the same world does nothing, and a scene already held under this name
        // is kept.
        if (!world.Scenes.Contains(Name)) world.Scenes.Add(Name, Build);
    }

    private static void Build(World world)
    {
        var cam = world.CreateEntity("Main Camera", new Vector3(0, 8, -10));
        cam.AddComponent<Camera>().FieldOfView = 55;
        cam.Transform.LookAt(Vector3.Zero);
        world.CreateEntity("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        var ground = world.CreateEntity("Ground", new Vector3(0, -0.1f, 0)).AddComponent<MeshRenderer>();
        // Centred at y -0.1 and 0.2 thick, the slab has its top face at y 0.
        ground.Size = new Vector3(20, 0.2f, 20);
        ground.Color = new Color(0.42f, 0.62f, 0.36f);
        var body = world.CreateEntity("Soldier", new Vector3(-1.5f, 0.6f, -5.5f));
        var capsule = body.AddComponent<MeshRenderer>();
        capsule.Shape = PrimitiveShape.Capsule;
        capsule.Color = new Color(0.35f, 0.55f, 0.95f);

        // A health bar over the soldier's head.
        var barCanvas = Ui.CreateWorldCanvas(world, "Character Canvas", body.Transform, new Vector2(160, 24), unit: 0.01f);
        // The offset is in the soldier's space: 1.6 above an origin at 0.6 puts the bar at y 2.2,
        // and it moves with the soldier.
        barCanvas.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var bar = Ui.CreateSlider("Health Bar", barCanvas.Transform, new Vector2(160, 24), new Color(0.9f, 0.2f, 0.2f), handle: false);
        bar.Rect!.Stretch();
        bar.Max = 100;
        bar.Value = 70;

        var canvas = Ui.CreateCanvas(world, "Canvas");
        canvas.MatchWidthOrHeight = 0.5f;
        var top = canvas.Transform;

        // Money counter at the top right: "{0} <sprite=0>".
        var money = Ui.CreateText("Money", top, "1250 <sprite=0>", 64, new Vector2(420, 90), new Vector2(-30, -40), Vector2.One, new Color(1f, 0.92f, 0.5f));
        // Pivot and anchor are both the top right corner, so (-30, -40) is the gap between the two
        // corners. With a centred pivot the 420 wide box would stick out 180 past the canvas edge.
        money.Rect!.Pivot = Vector2.One;
        money.Alignment = TextAlignment.MiddleRight;
        var level = Ui.CreateText("Level", top, "等级 3", 64, new Vector2(420, 90), new Vector2(30, -40), new Vector2(0, 1));
        level.Rect!.Pivot = new Vector2(0, 1);
        level.Alignment = TextAlignment.MiddleLeft;

        // Unlock panel with a filling silhouette and a rich caption.
        var panel = Ui.CreateImage("Unlock Panel", top, new Vector2(860, 560), BuiltInSprites.Rounded, new Color(0.1f, 0.12f, 0.2f, 0.85f), new Vector2(0, 250));
        panel.Type = ImageType.Sliced;
        var silhouette = Ui.CreateImage("Silhouette", panel.Transform, new Vector2(220, 220), BuiltInSprites.Finger, new Color(0.25f, 0.25f, 0.3f), new Vector2(-250, 60));
        silhouette.PreserveAspect = true;
        var fill = Ui.CreateImage("Fill", silhouette.Transform, new Vector2(220, 220), BuiltInSprites.Finger);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        // The fill has its parent's sprite and size, so 0.6 colours 60 percent of the dark shape.
        // The caption's 60% is plain text and has to be changed along with it.
        fill.FillAmount = 0.6f;
        var caption = Ui.CreateText("Caption", panel.Transform, "你成功解锁\n<color=#FFD24A>Archer</color> <b>60%</b> <sprite=1>", 56, new Vector2(520, 260), new Vector2(130, 60));
        caption.Alignment = TextAlignment.MiddleLeft;
        var cooldown = Ui.CreateImage("Cooldown", panel.Transform, new Vector2(120, 120), BuiltInSprites.Circle, new Color(0.3f, 0.8f, 1f), new Vector2(-250, -180));
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = FillOrigin.Top;
        // 0.65 of a full circle is a sweep of 234 degrees, starting at the top.
        cooldown.FillAmount = 0.65f;
        var rounded = Ui.CreateImage("Rounded", panel.Transform, new Vector2(300, 100), color: new Color(0.95f, 0.45f, 0.3f), anchoredPosition: new Vector2(130, -180));
        rounded.SetCornerRadius(30);
        var icons = new[] { BuiltInSprites.Coin, BuiltInSprites.Star, BuiltInSprites.Heart, BuiltInSprites.Arrow };
        // Centres fall at -105, -35, 35 and 105, so icons 60 wide leave gaps of 10 and the row is
        // centred. Another icon needs a new start value as well.
        for (int i = 0; i < icons.Length; i++)
            Ui.CreateImage(icons[i], rounded.Transform, new Vector2(60, 60), icons[i], anchoredPosition: new Vector2(-105 + i * 70, 0));

        // Buttons: one live, one in a group that is not interactable.
        int clicks = 0;
        var play = Ui.CreateButton("Play", top, new Vector2(420, 140), "Play", color: new Color(0.25f, 0.7f, 0.3f), anchoredPosition: new Vector2(0, -220), fontSize: 64);
        var counter = Ui.CreateText("Clicks", top, "clicks: 0", 44, new Vector2(600, 70), new Vector2(0, -340));
        // The listener captures both locals, so each Build has its own count from 0. The increment
        // comes before formatting: the first click shows 1.
        play.OnClick.AddListener(() => counter.Value = $"clicks: {++clicks}");
        var lockedGroup = Ui.CreateStretched("Locked", top);
        lockedGroup.Entity.AddComponent<CanvasGroup>().Interactable = false;
        Ui.CreateButton("Buy", lockedGroup.Transform, new Vector2(420, 140), "140 <sprite=0>", color: new Color(0.85f, 0.55f, 0.2f), anchoredPosition: new Vector2(0, -480), fontSize: 56);

        // Not among the registered texts: the window finds its characters and reloads the font.
        Ui.CreateText("Reward", top, "金币 <color=#7CFC00>+150</color>", 52, new Vector2(600, 70), new Vector2(0, -580));
        var volume = Ui.CreateSlider("Volume", top, new Vector2(700, 40), anchoredPosition: new Vector2(0, -690));
        volume.Value = 0.4f;
        var turning = Ui.CreateImage("Turning", top, new Vector2(90, 90), BuiltInSprites.Star, anchoredPosition: new Vector2(300, -40), anchor: new Vector2(0.5f, 1f));
        turning.Entity.AddComponent<Turner>();
    }

    /// <summary>Turns its element about its pivot in real time.</summary>
    private sealed class Turner : Component
    {
        /// <summary>
        /// Unscaled time keeps the turn at 90 degrees a second, a full circle in 4 seconds, even
        /// when game time is slowed.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 0, 90f * World.Time.UnscaledDeltaTime));
    }
}
