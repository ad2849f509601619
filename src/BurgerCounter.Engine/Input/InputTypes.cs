/*
 * Turns per-frame device reports into the questions game code asks about pointer and keys. An
 * IInputSource delivers an InputFrame, InputState.Begin stores it and keeps the previous frame's
 * held state, and Input compares the two to detect presses and releases. Begin must therefore run
 * exactly once per frame, or those changes are missed or repeated.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, RightArrow, LeftArrow, Home, End, PageUp, PageDown,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, KeypadEnter,
}

/// <summary>What the input device reported for one frame. Positions are design canvas units, y up.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPresent = true;
    public Vector2 Wheel;
    public string Text = "";
    public HashSet<KeyCode> KeysDown = new();
    public HashSet<KeyCode> KeysHeld = new();
}

/// <summary>The seam to the input device, polled once at the start of every frame.</summary>
public interface IInputSource
{
    InputFrame Poll();
}

/// <summary>Input for headless runs: frames are queued by a driver; with none queued the pointer rests.</summary>
public sealed class QueuedInput : IInputSource
{
    private readonly Queue<InputFrame> frames = new();
    /// <summary>
    /// Position of the last frame polled, not the last one queued; EnqueueKey reads it at the
    /// moment of queueing.
    /// </summary>
    private Vector2 lastPosition = new(-1, -1);

    public int Pending => frames.Count;

    public void Enqueue(InputFrame frame) => frames.Enqueue(frame);

    public void EnqueuePointer(Vector2 position, bool held) => Enqueue(new InputFrame { PointerPosition = position, PointerHeld = held });

    public void EnqueueKey(KeyCode key, string text = "")
    {
        var f = new InputFrame { PointerPosition = lastPosition, Text = text };
        // None queues the text alone, without a key press.
        if (key != KeyCode.None) { f.KeysDown.Add(key); f.KeysHeld.Add(key); }
        Enqueue(f);
    }

    public InputFrame Poll()
    {
        if (frames.Count > 0)
        {
            var f = frames.Dequeue();
            lastPosition = f.PointerPosition;
            return f;
        }
        // No keys are held in this frame, so a key or pointer held in the frame before counts as
        // released.
        return new InputFrame { PointerPosition = lastPosition, PointerHeld = false };
    }
}

internal sealed class InputState
{
    public InputFrame Current = new();
    public bool PreviousHeld;
    public HashSet<KeyCode> PreviousKeys = new();

    public void Begin(InputFrame frame)
    {
        PreviousHeld = Current.PointerHeld;
        // Takes over the old frame's set without copying, so a source must not reuse and change
        // that set for its next frame.
        PreviousKeys = Current.KeysHeld;
        Current = frame;
    }
}

/// <summary>The usual static face of input for game code.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.InputState;

    public static Vector3 mousePosition => new(S.Current.PointerPosition, 0);
    public static Vector2 mouseScrollDelta => S.Current.Wheel;
    public static string inputString => S.Current.Text;
    public static bool anyKeyDown => S.Current.KeysDown.Count > 0 || GetMouseButtonDown(0);

    public static bool GetMouseButton(int button) => button == 0 && S.Current.PointerHeld;
    /// <summary>
    /// With held as no, yes, yes, no over four frames, this is true in the second and
    /// GetMouseButtonUp in the fourth. Only button 0 exists.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.Current.PointerHeld && !S.PreviousHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && !S.Current.PointerHeld && S.PreviousHeld;

    public static bool GetKeyDown(KeyCode key) => S.Current.KeysDown.Contains(key);
    /// <summary>
    /// KeysDown counts too, so a key tapped and let go within one frame is still seen.
    /// </summary>
    public static bool GetKey(KeyCode key) => S.Current.KeysHeld.Contains(key) || S.Current.KeysDown.Contains(key);
    /// <summary>
    /// Compares held sets only; a key that was reported just in KeysDown gives no release.
    /// </summary>
    public static bool GetKeyUp(KeyCode key) => S.PreviousKeys.Contains(key) && !S.Current.KeysHeld.Contains(key);
}
