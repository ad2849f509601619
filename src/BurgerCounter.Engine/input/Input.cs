/*
 * Answers game code's questions about input from the current engine context's InputState, looked
 * up afresh on each call. Pointer presses and releases come from comparing this frame with the one
 * before, while key and pad presses are read from sets that the frame itself carries.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>The usual static face of input for game code.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.InputState;

    public static Vector3 mousePosition => new(S.Current.PointerPosition, 0);
    public static Vector2 mouseScrollDelta => S.Current.Wheel;
    public static string inputString => S.Current.Text;
    public static bool anyKeyDown => S.Current.KeysDown.Count > 0 || GetMouseButtonDown(0);

    public static bool GetMouseButton(int button) => button == 0 && S.Current.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.Current.PointerHeld && !S.PreviousHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !S.Current.PointerHeld && S.PreviousHeld;

    public static bool GetKeyDown(KeyCode key) => S.Current.KeysDown.Contains(key);
    /// <summary>
    /// A key pressed this frame counts as held even when KeysHeld does not list it.
    /// </summary>
    public static bool GetKey(KeyCode key) => S.Current.KeysHeld.Contains(key) || S.Current.KeysDown.Contains(key);
    public static bool GetPadButtonDown(PadButton b) => S.Current.PadDown.Contains(b);
    public static bool GetPadButton(PadButton b) => S.Current.PadHeld.Contains(b) || S.Current.PadDown.Contains(b);
    public static bool anyPadButtonDown => S.Current.PadDown.Count > 0;

    /// <summary>
    /// Compares held sets only: held in the frame before, absent from this one.
    /// </summary>
    public static bool GetKeyUp(KeyCode key) => S.PreviousKeys.Contains(key) && !S.Current.KeysHeld.Contains(key);
}
