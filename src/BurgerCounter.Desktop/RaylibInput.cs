/*
 * Builds one input frame per Poll from raylib's current state: pointer, wheel, typed text, keys
 * and the first gamepad. Static tables pair raylib's keys and buttons with the engine's codes, and
 * Poll walks them to record new presses apart from held ones. Two frame objects are reused in
 * turn, so a returned frame keeps its contents only until the second Poll after it. Trigger states
 * also carry over between polls, to detect presses on the analogue axes.
 */
using System.Numerics;
using System.Text;
using BurgerCounter.Engine;
using Raylib_cs;

namespace BurgerCounter.Desktop;

/// <summary>Mouse, touch and keyboard from the window, mapped into design canvas units (y up).</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeys();
    /// <summary>
    /// Asked again on each Poll, so the mapping follows the canvas when the window changes size.
    /// </summary>
    private readonly Func<Rectangle> canvasArea;
    private readonly Vector2 designSize;
    private readonly InputFrame[] frames = { new(), new() };
    /// <summary>
    /// Index of the frame handed out last; the XOR in Poll flips it between 0 and 1, so the first
    /// Poll uses frames[1].
    /// </summary>
    private int turn;

    public RaylibInput(Func<Rectangle> canvasArea, Vector2 designSize)
    {
        this.canvasArea = canvasArea;
        this.designSize = designSize;
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        list.AddRange(new[]
        {
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Grave, KeyCode.BackQuote),
        });
        // These loops rely on both enums numbering each run consecutively and in the same order: i
        // = 3 pairs Kp3 with Keypad3.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    private static readonly (GamepadButton button, PadButton pad)[] Pad =
    {
        (GamepadButton.RightFaceDown, PadButton.FaceSouth), (GamepadButton.RightFaceRight, PadButton.FaceEast),
        (GamepadButton.RightFaceLeft, PadButton.FaceWest), (GamepadButton.RightFaceUp, PadButton.FaceNorth),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.LeftTrigger2, PadButton.LeftTrigger),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
    };

    /// <summary>
    /// These map to the same PadButton values as LeftTrigger2 and RightTrigger2 above, so a trigger
    /// can register through its button or its axis.
    /// </summary>
    private static readonly (GamepadAxis axis, PadButton pad)[] Triggers =
    {
        (GamepadAxis.LeftTrigger, PadButton.LeftTrigger), (GamepadAxis.RightTrigger, PadButton.RightTrigger),
    };

    // Analogue triggers count as pressed past half way; their last state tells a new press from a held one.
    private readonly bool[] triggerWas = new bool[Triggers.Length];

    /// <summary>The first connected gamepad's buttons.</summary>
    private void PollPad(InputFrame f)
    {
        const int gamepad = 0;
        if (!Raylib.IsGamepadAvailable(gamepad)) return;
        foreach (var (button, pad) in Pad)
        {
            if (Raylib.IsGamepadButtonPressed(gamepad, button)) f.PadDown.Add(pad);
            if (Raylib.IsGamepadButtonDown(gamepad, button)) f.PadHeld.Add(pad);
        }
        for (int i = 0; i < Triggers.Length; i++)
        {
            // A trigger axis rests at -1 and reaches 1 fully pressed.
            bool down = Raylib.GetGamepadAxisMovement(gamepad, Triggers[i].axis) > 0;
            if (down) f.PadHeld.Add(Triggers[i].pad);
            // With axis readings of -0.2, 0.3 and 0.6 on successive polls, the second adds to
            // PadDown and PadHeld, the third to PadHeld only.
            if (down && !triggerWas[i]) f.PadDown.Add(Triggers[i].pad);
            triggerWas[i] = down;
        }
    }

    public InputFrame Poll()
    {
        // Two frames take turns: the engine keeps the previous one to see what changed.
        var f = frames[turn ^= 1];
        // The object still holds the input of two polls ago, which would otherwise mix with the
        // new.
        f.Reset();
        var area = canvasArea();
        Vector2 screen;
        bool touch = Raylib.GetTouchPointCount() > 0;
        // The first touch point takes precedence over the mouse, and any touch counts as the
        // pointer being held.
        screen = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // Design units per window pixel. An area without width or height falls back to 1, which
        // avoids dividing by zero.
        float sx = area.Width <= 0 ? 1 : designSize.X / area.Width;
        float sy = area.Height <= 0 ? 1 : designSize.Y / area.Height;
        var local = new Vector2((screen.X - area.X) * sx, (screen.Y - area.Y) * sy);
        // Window y grows downwards and design y upwards, hence the flip. With a 540 by 960 design
        // on an area 270 by 480, a point 100 right and 50 below its corner becomes (200, 860).
        // Points on the black bars are not clamped and fall outside the design range.
        f.PointerPosition = new Vector2(local.X, designSize.Y - local.Y);
        f.PointerHeld = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        f.Wheel = Raylib.GetMouseWheelMoveV();
        // Each call takes one code point off raylib's queue and gives 0 when it is empty, so the
        // loop below collects all characters typed since the last poll.
        int ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            var sb = new StringBuilder();
            for (; ch != 0; ch = Raylib.GetCharPressed())
                if (Rune.IsValid(ch)) sb.Append(new Rune(ch).ToString());
            f.Text = sb.ToString();
        }
        foreach (var (key, code) in Keys)
        {
            // Only these four editing keys also report the keyboard's auto-repeat as presses; the
            // others report once until released.
            if (Raylib.IsKeyPressed(key) || ((code is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow) && Raylib.IsKeyPressedRepeat(key)))
                f.KeysDown.Add(code);
            if (Raylib.IsKeyDown(key)) f.KeysHeld.Add(code);
        }
        PollPad(f);
        return f;
    }
}
