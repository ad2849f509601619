using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>Input for headless runs: frames are queued by a driver; with none queued the pointer rests.</summary>
public sealed class QueuedInput : IInputSource
{
    private readonly Queue<InputFrame> frames = new();
    private Vector2 lastPosition = new(-1, -1);
    private readonly InputFrame[] idleFrames = { new(), new() };
    private int idleTurn;

    public int Pending => frames.Count;

    public void Enqueue(InputFrame frame) => frames.Enqueue(frame);

    public void EnqueuePointer(Vector2 position, bool held) => Enqueue(new InputFrame { PointerPosition = position, PointerHeld = held });

    public void EnqueueKey(KeyCode key, string text = "")
    {
        var f = new InputFrame { PointerPosition = lastPosition, Text = text };
        if (key != KeyCode.None) { f.KeysDown.Add(key); f.KeysHeld.Add(key); }
        Enqueue(f);
    }

    /// <summary>A gamepad button pressed for one frame, with the given buttons held alongside it.</summary>
    public void EnqueuePad(PadButton button, params PadButton[] held)
    {
        var f = new InputFrame { PointerPosition = lastPosition };
        f.PadDown.Add(button);
        f.PadHeld.Add(button);
        foreach (var h in held) f.PadHeld.Add(h);
        Enqueue(f);
    }

    /// <summary>The pointer rests at a point without a press (a mouse hovering).</summary>
    public void EnqueueHover(Vector2 position) => Enqueue(new InputFrame { PointerPosition = position });

    public InputFrame Poll()
    {
        if (frames.Count > 0)
        {
            var f = frames.Dequeue();
            lastPosition = f.PointerPosition;
            return f;
        }
        // Frames with nothing queued alternate between two reused ones: the engine still reads the last one.
        var idle = idleFrames[idleTurn ^= 1];
        idle.Reset();
        idle.PointerPosition = lastPosition;
        return idle;
    }
}
