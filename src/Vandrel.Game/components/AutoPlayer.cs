using System.Numerics;
using Kestrow.UI;
using Vandrel.Engine;

/// <summary>
/// The built-in player of <c>--autoplay</c> and the end-to-end tests. Each frame, before the step,
/// it writes the same input a person makes: it presses the visible interface buttons marked with
/// <see cref="AutoplayHint"/> (highest priority first, with a real press and release of the
/// pointer on the button), and otherwise holds the on-screen joystick to steer the squad away from
/// the crowd, towards XP points, and back towards the middle of the ground.
/// </summary>
public sealed class AutoPlayer
{
    private readonly World _world;
    private readonly Random _random;
    private readonly List<AutoplayHint> _hints = new();
    private readonly Collider[] _near = new Collider[128];
    private Vector2 _clickAt;
    private int _clickFrames;
    private int _cooldown;
    private bool _stickHeld;
    private float _wander;
    private int _sceneLoads = -1;
    private AutoplayGoal? _goal;

    public AutoPlayer(World world, int seed = 1)
    {
        _world = world;
        _random = new Random(seed);
    }

    /// <summary>How far around the squad enemies push it away.</summary>
    public float DangerRadius = 9f;
    /// <summary>How far around the squad XP points draw it.</summary>
    public float PickupRadius = 14f;
    /// <summary>Layer names of enemies and XP points (content names them).</summary>
    public string EnemyLayer = "Enemy";
    public string XPLayer = "XP";
    /// <summary>When false the squad is never steered (a test of a squad that stands still).</summary>
    public bool Steer = true;
    /// <summary>When false the squad is not steered away from enemies (a beginner who does not dodge).</summary>
    public bool Dodge = true;
    /// <summary>Frames between two looks at the field: the steering changes only this often (a person's reaction time).</summary>
    public int ReactionFrames = 1;
    public int ButtonsPressed { get; private set; }

    /// <summary>
    /// A deliberately weak player for measuring how fair the first levels are: it reacts a third of a
    /// second late, never dodges, and takes half a second to press a button.
    /// </summary>
    public static AutoPlayer Weak(World world, int seed = 1) => new(world, seed) { Dodge = false, ReactionFrames = 20, ButtonDelayFrames = 30 };

    private int _reactionCountdown;
    private Vector2 _lastSteer = new(1, 0);
    /// <summary>Frames a button must have been pressable before the player presses it (a person's reaction time).</summary>
    public int ButtonDelayFrames = 12;
    private int _buttonSeenFrames;

    /// <summary>Writes this frame's input; call after <see cref="InputState.BeginFrame"/> and before the step.</summary>
    public void Feed()
    {
        var input = _world.Input;
        if (_sceneLoads != _world.Scenes.LoadCount)
        {
            _sceneLoads = _world.Scenes.LoadCount;
            _cooldown = 30;
            _goal = _world.FindFirst<AutoplayGoal>();
            // A stick held through a scene change is not a press the new scene's joystick saw begin.
            if (_stickHeld)
            {
                _stickHeld = false;
                input.SetPointer(input.PointerPosition, false);
                return;
            }
        }

        if (_clickFrames > 0)
        {
            // Hold the press for a frame, then release on the same spot: a real click.
            input.SetPointer(_clickAt, _clickFrames > 1);
            _clickFrames--;
            return;
        }

        if (_cooldown > 0) _cooldown--;
        FoundButton button = default;
        bool seen = _cooldown == 0 && FindButton(out button);
        _buttonSeenFrames = seen ? _buttonSeenFrames + 1 : 0;
        if (seen)
        {
            // A window is up: let go of the stick, take a moment, then press.
            if (_stickHeld)
            {
                _stickHeld = false;
                input.SetPointer(input.PointerPosition, false);
                return;
            }
            if (_buttonSeenFrames <= ButtonDelayFrames) return;
            _buttonSeenFrames = 0;
            var rect = button.Rect;
            _clickAt = rect.Position + rect.Size * 0.5f;
            _clickFrames = 2;
            var hint = button.Entity!.GetComponent<AutoplayHint>();
            if (hint != null) hint.pressed = true;
            ButtonsPressed++;
            _cooldown = 20;
            input.SetPointer(_clickAt, true);
            _clickFrames--;
            return;
        }

        SteerSquad(input);
    }

    private readonly struct FoundButton
    {
        public readonly Entity Entity;
        public readonly (Vector2 Position, Vector2 Size) Rect;
        public FoundButton(Entity e, (Vector2, Vector2) r) { Entity = e; Rect = r; }
    }

    private readonly List<(int Priority, int Shuffle, AutoplayHint Hint)> _candidates = new();

    private bool FindButton(out FoundButton found)
    {
        found = default;
        _hints.Clear();
        _world.FindAll(_hints);
        _candidates.Clear();
        foreach (var h in _hints)
        {
            if (!h.IsActiveAndEnabled || (h.oncePerScene && h.pressed)) continue;
            if (h.Entity.GetComponent<UiRect>() == null) continue;
            if (h.Entity.GetComponent<Button>() is { } b && (!b.IsActiveAndEnabled || !b.IsInteractable())) continue;
            if (h.Entity.GetComponent<KButton>() is { } k && (!k.IsActiveAndEnabled || !k.IsInteractive)) continue;
            if (!CanvasGroup.IsInteractableInHierarchy(h.Entity) || !CanvasGroup.BlocksRaycastsInHierarchy(h.Entity)
                || CanvasGroup.EffectiveAlpha(h.Entity) < 0.5f) continue;
            _candidates.Add((h.priority, _random.Next(), h));
        }
        if (_candidates.Count == 0) return false;
        // Highest priority first; equal priorities in random order, so offers vary like a person's choices.
        _candidates.Sort(static (x, y) => x.Priority != y.Priority ? y.Priority.CompareTo(x.Priority) : x.Shuffle.CompareTo(y.Shuffle));
        foreach (var (_, _, hint) in _candidates)
        {
            var r = hint.Entity.GetComponent<UiRect>()!.GetScreenRect();
            var centre = r.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X > _world.Screen.Width || centre.Y > _world.Screen.Height) continue;
            // Only what the pointer really reaches (not a button under another panel).
            if (UiSystem.For(_world).RaycastTop(centre) is { } top && !top.Entity.Transform.IsChildOf(hint.Transform)
                && !hint.Transform.IsChildOf(top.Entity.Transform)) continue;
            found = new FoundButton(hint.Entity, (r.Min, new Vector2(r.Width, r.Height)));
            return true;
        }
        return false;
    }

    private void SteerSquad(InputState input)
    {
        var sticks = OverlayRegistry.Of(_world).Joysticks;
        var stick = sticks.Length > 0 ? sticks[0] : null;
        var group = _world.FindFirst<CameraTargetGroup>();
        // The squad moves only while the level runs; on the menu before it a held stick would only press
        // whatever button lies under it.
        var machine = Kestrow.Utilities.CommonGameplayFacade.StateMachineIfPresent;
        bool idle = machine != null && machine.Last is not Kestrow.Core.RunningState;
        if (!Steer || idle || stick == null || group == null || group.MemberCount == 0)
        {
            if (_stickHeld) { input.SetPointer(input.PointerPosition, false); _stickHeld = false; }
            return;
        }
        var basePoint = new Vector2(_world.Screen.Width * 0.5f, _world.Screen.Height * 0.78f);
        if (_stickHeld && _reactionCountdown > 0)
        {
            // Still acting on the last look.
            _reactionCountdown--;
            input.SetPointer(basePoint + new Vector2(_lastSteer.X, -_lastSteer.Y) * stick.ScreenRadius * 0.9f, true);
            return;
        }
        _reactionCountdown = ReactionFrames - 1;
        var centre = group.Centre;
        var dir = Vector3.Zero;

        int enemyMask = Dodge ? Mask(EnemyLayer) : 0;
        if (enemyMask != 0)
        {
            int n = _world.Physics.OverlapSphere(centre, DangerRadius, _near, enemyMask);
            for (int i = 0; i < n; i++)
            {
                var away = centre - _near[i].Transform.Position;
                away.Y = 0;
                float d2 = MathF.Max(away.LengthSquared(), 0.25f);
                dir += away / d2 * 4f;
            }
        }
        int xpMask = Mask(XPLayer);
        if (xpMask != 0 && dir.LengthSquared() < 0.5f)
        {
            int n = _world.Physics.OverlapSphere(centre, PickupRadius, _near, xpMask);
            float best = float.MaxValue;
            Vector3 target = default;
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.DistanceSquared(centre, _near[i].Transform.Position);
                if (d < best) { best = d; target = _near[i].Transform.Position; }
            }
            if (n > 0) dir += MathUtil.SafeNormalize(new Vector3(target.X - centre.X, 0, target.Z - centre.Z)) * 0.8f;
        }
        if (_goal.IsAlive())
        {
            // A way to go: straight for the goal.
            var goal = _goal!.Transform.Position;
            dir += MathUtil.SafeNormalize(new Vector3(goal.X - centre.X, 0, goal.Z - centre.Z));
        }
        else
        {
            // A slow circle keeps the squad moving (and collecting) when nothing presses it.
            _wander += 0.4f * _world.Time.UnscaledDeltaTime;
            dir += new Vector3(MathF.Cos(_wander), 0, MathF.Sin(_wander)) * 0.35f;
            // Stay on the ground: the further out, the stronger the pull back.
            var flat = new Vector3(centre.X, 0, centre.Z);
            float r = flat.Length();
            if (r > 8f) dir -= flat / r * ((r - 8f) * 0.15f);
        }
        if (_random.NextDouble() < 0.002) _wander += MathF.PI * 0.5f;

        var d2d = new Vector2(dir.X, dir.Z);
        if (d2d.LengthSquared() < 1e-4f) d2d = new Vector2(1, 0);
        d2d = Vector2.Normalize(d2d);
        _lastSteer = d2d;

        if (!_stickHeld)
        {
            input.SetPointer(basePoint, true);
            _stickHeld = true;
            return;
        }
        float radius = stick.ScreenRadius * 0.9f;
        input.SetPointer(basePoint + new Vector2(d2d.X, -d2d.Y) * radius, true);
    }

    private int Mask(string layer)
    {
        int l = _world.Physics.Layers.NameToLayer(layer);
        return l < 0 ? 0 : 1 << l;
    }
}
