using System.Numerics;
using Kestrow.Platform;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Key, button and pointer queries over the current frame's input.</summary>
public static class KInput
{
    private static InputState Input => World.Current.Input;

    public static Vector2 MousePosition => Input.PointerPosition;
    public static bool IsMousePressed => Input.PointerPressed;
    public static bool IsMousePressing => Input.PointerHeld;
    public static bool IsMouseReleased => Input.PointerReleased;

    public static bool IsLeftPressed => Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A);
    public static bool IsLeftPressing => Input.GetKey(Key.Left) || Input.GetKey(Key.A);
    public static bool IsLeftReleased => Input.GetKeyUp(Key.Left) || Input.GetKeyUp(Key.A);
    public static bool IsRightPressed => Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D);
    public static bool IsRightPressing => Input.GetKey(Key.Right) || Input.GetKey(Key.D);
    public static bool IsRightReleased => Input.GetKeyUp(Key.Right) || Input.GetKeyUp(Key.D);
    public static bool IsUpPressed => Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W);
    public static bool IsUpPressing => Input.GetKey(Key.Up) || Input.GetKey(Key.W);
    public static bool IsUpReleased => Input.GetKeyUp(Key.Up) || Input.GetKeyUp(Key.W);
    public static bool IsDownPressed => Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S);
    public static bool IsDownPressing => Input.GetKey(Key.Down) || Input.GetKey(Key.S);
    public static bool IsDownReleased => Input.GetKeyUp(Key.Down) || Input.GetKeyUp(Key.S);

    /// <summary>Whether an interface element lies under the pointer (false while the interface raycast is missing).</summary>
    public static bool IsMouseOverGameObject => GamePlatform.InterfaceRaycaster?.IsOverElement(MousePosition) ?? false;

    /// <summary>
    /// The held arrow keys as a vector: x = 1 for right, else −1 for left; the up/down value (−1 for down,
    /// else 1 for up) goes to y, or to z with <paramref name="is3d"/>. <paramref name="swipe"/> is not used.
    /// </summary>
    public static Vector3 GetDirectionVectorFromArrowKeys(bool swipe = false, bool is3d = false) =>
        GetDirectionVectorFromArrowKeys(swipe, null, null, null, null, is3d);

    /// <summary>As above, also calling the callback of each held direction, in the order left, right, up, down.</summary>
    public static Vector3 GetDirectionVectorFromArrowKeys(bool swipe, Action? left, Action? right, Action? up, Action? down, bool is3d = false)
    {
        _ = swipe;
        float x = 0, v = 0;
        if (IsLeftPressing) { x = -1; left?.Invoke(); }
        if (IsRightPressing) { x = 1; right?.Invoke(); }
        if (IsUpPressing) { v = 1; up?.Invoke(); }
        if (IsDownPressing) { v = -1; down?.Invoke(); }
        return is3d ? new Vector3(x, 0, v) : new Vector3(x, v, 0);
    }
}
