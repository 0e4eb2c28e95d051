using System.Numerics;

namespace Vandrel.Engine;

/// <summary>Keys the engine knows; the host maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right, Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The gamepad's face buttons (A below, B right) and its start button.</summary>
    GamepadA, GamepadB, GamepadStart,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; the mouse is touch 0. Positions are in screen pixels, origin at the top left.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>
/// What the player does this frame: keys held, pressed and released; the pointer; touches.
/// The host (or a test) fills it before each step: call <see cref="BeginFrame"/>, then the setters.
/// Screen coordinates have their origin at the top left, y growing downwards.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly Touch[] _touches = new Touch[10];
    private int _touchCount;
    private bool _pointerWasDown;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; set; }
    /// <summary>The gamepad's left stick, -1..1 on each axis, up positive; zero without a gamepad.</summary>
    public Vector2 LeftStick { get; set; }
    /// <summary>Screen size in pixels, as the host last reported it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    public int TouchCount => _touchCount;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {_touchCount} touches this frame.");
        return _touches[index];
    }

    /// <summary>Clears the one-frame flags; held keys and the pointer stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
        // Ended touches leave; the rest become stationary until moved.
        int w = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            t.Phase = TouchPhase.Stationary;
            t.DeltaPosition = Vector2.Zero;
            _touches[w++] = t;
        }
        _touchCount = w;
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down && !_held[k]) _pressed[k] = true;
        if (!down && _held[k]) _released[k] = true;
        _held[k] = down;
    }

    /// <summary>A key pressed and let go within this frame: this frame sees it pressed and released, never held.</summary>
    public void TapKey(Key key)
    {
        int k = (int)key;
        if (_held[k]) { SetKey(key, false); return; }
        _pressed[k] = true;
        _released[k] = true;
    }

    /// <summary>Sets the mouse (touch 0): its position and whether its button is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        if (down && !_pointerWasDown) PointerPressed = true;
        if (!down && _pointerWasDown) PointerReleased = true;
        PointerHeld = down;
        _pointerWasDown = down;
        UpdateTouch(0, position, down);
    }

    /// <summary>
    /// A press and its release that both fell within this frame (a touchpad tap): the pointer moves
    /// there, and this frame sees it pressed and released, so the interface takes it as a click.
    /// </summary>
    public void TapPointer(Vector2 position)
    {
        if (_pointerWasDown) SetPointer(position, false);
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
        _pointerWasDown = false;
        UpdateTouch(0, position, true);
        UpdateTouch(0, position, false);
    }

    /// <summary>Reports a finger other than the mouse.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down) => UpdateTouch(fingerId, position, down);

    private void UpdateTouch(int id, Vector2 position, bool down)
    {
        int idx = -1;
        for (int i = 0; i < _touchCount; i++) if (_touches[i].FingerId == id) { idx = i; break; }
        if (idx < 0)
        {
            if (!down || _touchCount == _touches.Length) return;
            _touches[_touchCount++] = new Touch { FingerId = id, Position = position, Phase = TouchPhase.Began };
            return;
        }
        ref var t = ref _touches[idx];
        if (!down) { t.Phase = TouchPhase.Ended; t.DeltaPosition = position - t.Position; t.Position = position; return; }
        if (t.Phase == TouchPhase.Began) { t.DeltaPosition = position - t.Position; t.Position = position; return; }
        var d = position - t.Position;
        t.DeltaPosition = d;
        t.Position = position;
        t.Phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
    }

    /// <summary>Releases everything (focus lost).</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < _held.Length; k++) SetKey((Key)k, false);
        SetPointer(PointerPosition, false);
    }
}
