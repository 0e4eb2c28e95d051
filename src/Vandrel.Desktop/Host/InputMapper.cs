using Raylib_cs;
using Vandrel.Engine;

namespace Vandrel.Desktop.Host;

/// <summary>Copies raylib's keyboard, gamepad and mouse state into the engine's input each frame; the mouse is touch 0.</summary>
internal static class InputMapper
{
    private static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly HashSet<int> Tapped = new();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }

    /// <summary>Reads keys and the first gamepad, and the mouse unless the built-in player owns the pointer.</summary>
    public static void Read(InputState input, bool pointer = true)
    {
        // Raylib queues every key press as it arrives, so a key let go within the frame still shows there.
        Tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Tapped.Add(k);
        foreach (var (engine, raylib) in Keys)
        {
            bool held = Raylib.IsKeyDown(raylib);
            if (!held && !input.GetKey(engine) && Tapped.Contains((int)raylib)) input.TapKey(engine);
            else input.SetKey(engine, held);
        }
        ReadGamepad(input);
        var (presses, releases) = MouseTaps.Take();
        if (!pointer) return;
        var at = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerFrame.Apply(input, at, down, presses, releases);
        input.ScrollDelta = Raylib.GetMouseWheelMove();
    }

    private static void ReadGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.LeftStick = System.Numerics.Vector2.Zero;
            input.SetKey(Key.GamepadA, false);
            input.SetKey(Key.GamepadB, false);
            input.SetKey(Key.GamepadStart, false);
            return;
        }
        // Raylib's y axis points down; the engine's stick has up positive.
        input.LeftStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetKey(Key.GamepadA, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        input.SetKey(Key.GamepadB, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        input.SetKey(Key.GamepadStart, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
    }
}
