using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The on-screen joystick: a press on the free part of the screen places its base there; dragging
/// moves the knob up to <see cref="Radius"/> pixels away, giving <see cref="Horizontal"/> and
/// <see cref="Vertical"/> in -1..1 (up is +1). On the desktop WASD, the arrow keys and a gamepad's
/// left stick give the same values while the stick is not held. The stick reads the input at the start of every step.
/// </summary>
public sealed class Joystick : Component, IIndexedItem
{
    /// <summary>How far the knob travels, in pixels on a 540×960 screen (scaled as the interface is, to fit both sides).</summary>
    public float Radius = 70f;
    /// <summary>Deflections below this fraction of the radius count as zero.</summary>
    public float DeadZone = 0.05f;
    public bool KeysEnabled = true;
    /// <summary>True where a press must not start the stick (over interface buttons).</summary>
    public Func<Vector2, bool>? BlockedAt;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);
    /// <summary>Whether a press is steering right now.</summary>
    public bool IsHeld { get; private set; }
    public Vector2 BasePosition { get; private set; }
    public Vector2 KnobPosition { get; private set; }
    public float ScreenRadius => Radius * MathF.Max(0.25f, MathF.Min(World.Screen.Width / 540f, World.Screen.Height / 960f));

    private int _finger = -1;

    private int _index = -1;
    int IIndexedItem.SetIndex { get => _index; set => _index = value; }
    protected internal override void OnEnabled()
    {
        OverlayRegistry.Of(World).Add(this);
        JoystickReader.Of(World);
    }

    protected internal override void OnDisabled()
    {
        OverlayRegistry.Of(World).Remove(this);
        Release();
    }

    /// <summary>
    /// Takes this frame's touches and keys. Runs at the start of the step (see <see cref="JoystickReader"/>),
    /// before any component's frame call, so whoever steers by the stick sees the input of the same frame.
    /// </summary>
    internal void ReadInput()
    {
        var input = World.Input;
        if (_finger < 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.Phase != TouchPhase.Began) continue;
                if (BlockedAt != null && BlockedAt(t.Position)) continue;
                _finger = t.FingerId;
                BasePosition = t.Position;
                KnobPosition = t.Position;
                IsHeld = true;
                break;
            }
        }

        if (_finger >= 0)
        {
            bool found = false;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId != _finger) continue;
                found = true;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { Release(); break; }
                var d = t.Position - BasePosition;
                float r = ScreenRadius;
                if (d.Length() > r) d = Vector2.Normalize(d) * r;
                KnobPosition = BasePosition + d;
                var v = d / r;
                if (v.Length() < DeadZone) v = Vector2.Zero;
                Horizontal = v.X;
                Vertical = -v.Y;
                break;
            }
            if (!found) Release();
            if (_finger >= 0) return;
        }

        if (!KeysEnabled) { Horizontal = Vertical = 0; return; }
        float h = 0, vert = 0;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) h -= 1;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) h += 1;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) vert += 1;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) vert -= 1;
        var k = new Vector2(h, vert);
        if (k == Vector2.Zero)
        {
            // A gamepad's stick has its own resting wobble; the dead zone is wider than the touch one.
            var pad = input.LeftStick;
            if (pad.Length() >= MathF.Max(DeadZone, 0.2f)) k = pad;
        }
        if (k.LengthSquared() > 1) k = Vector2.Normalize(k);
        Horizontal = k.X;
        Vertical = k.Y;
    }

    private void Release()
    {
        _finger = -1;
        IsHeld = false;
        Horizontal = Vertical = 0;
    }
}
