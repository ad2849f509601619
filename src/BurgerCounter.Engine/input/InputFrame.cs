using System.Numerics;

namespace BurgerCounter.Engine;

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
    /// <summary>Gamepad buttons pressed this frame, and those held down.</summary>
    public HashSet<PadButton> PadDown = new();
    public HashSet<PadButton> PadHeld = new();

    /// <summary>Back to a frame with nothing pressed, for reuse.</summary>
    public void Reset()
    {
        PointerPosition = default;
        PointerHeld = false;
        PointerPresent = true;
        Wheel = default;
        Text = "";
        KeysDown.Clear();
        KeysHeld.Clear();
        PadDown.Clear();
        PadHeld.Clear();
    }
}
