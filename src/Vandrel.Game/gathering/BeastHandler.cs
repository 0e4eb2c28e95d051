using System.Numerics;
using Kestrow;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Lets the player take a beast in hand: a press on the ground near a beast drags it (through its
/// <see cref="DragByMouseOnSurface"/>) until release, and the arrow keys or WASD walk the beast
/// picked last (the first beast at the start). A beast in hand stops roaming and chasing.
/// </summary>
public class BeastHandler : Component
{
    /// <summary>How far from the pressed ground point a beast may stand to be picked.</summary>
    public float _pickRadius = 1.6f;
    /// <summary>Walking speed under the keys, units per second.</summary>
    public float _keySpeed = 5f;

    private readonly List<Beast> _beasts = new();
    private Beast? _steered;
    private DragByMouseOnSurface? _dragged;
    private Beast? _held;

    /// <summary>The beast the keys walk.</summary>
    public Beast? Steered => _steered;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!_steered.IsAlive()) _steered = World.FindFirst<Beast>();

        if (input.PointerPressed && TryPick(input.PointerPosition, out var picked))
        {
            _steered = picked;
            _dragged = picked.GetComponent<DragByMouseOnSurface>();
            _dragged?.OnClickDown();
            Hold(picked);
        }
        bool dragging = _dragged.IsAlive() && _dragged!.IsDragging;
        if (!dragging) _dragged = null;

        var keys = KInput.GetDirectionVectorFromArrowKeys(is3d: true);
        bool walking = keys != Vector3.Zero && _steered.IsAlive() && !dragging;
        if (walking)
        {
            Hold(_steered!);
            var agent = _steered!.GetComponent<NavAgent>();
            agent?.Move(Vector3.Normalize(keys) * _keySpeed * World.Time.DeltaTime);
            if (keys != Vector3.Zero) _steered.Transform.Forward = keys;
        }
        if (!dragging && !walking) Release();
    }

    private bool TryPick(Vector2 screen, out Beast picked)
    {
        picked = null!;
        var camera = Camera.Main(World);
        if (camera == null || !camera.ScreenPointToGround(screen, 0f, out var ground)) return false;
        _beasts.Clear();
        World.FindAll(_beasts);
        float best = _pickRadius * _pickRadius;
        for (int i = 0; i < _beasts.Count; i++)
        {
            var p = _beasts[i].Transform.Position;
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(ground.X, ground.Z));
            if (d < best) { best = d; picked = _beasts[i]; }
        }
        _beasts.Clear();
        return picked != null;
    }

    private void Hold(Beast beast)
    {
        if (ReferenceEquals(_held, beast)) return;
        Release();
        _held = beast;
        beast.Enabled = false;
        var chaser = beast.GetComponent<BeastChaser>();
        if (chaser != null) chaser.Enabled = false;
        var agent = beast.GetComponent<NavAgent>();
        if (agent != null) agent.IsStopped = true;
    }

    private void Release()
    {
        if (!_held.IsAlive()) { _held = null; return; }
        var beast = _held!;
        _held = null;
        var agent = beast.GetComponent<NavAgent>();
        if (agent != null) agent.IsStopped = false;
        var chaser = beast.GetComponent<BeastChaser>();
        if (chaser != null) chaser.Enabled = true;
        beast.Enabled = true;
    }
}
