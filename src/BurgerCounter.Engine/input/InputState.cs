/*
 * Keeps the current input frame beside the previous held state, so that Input can detect changes.
 */
namespace BurgerCounter.Engine;

internal sealed class InputState
{
    public InputFrame Current = new();
    public bool PreviousHeld;
    public HashSet<KeyCode> PreviousKeys = new();

    public void Begin(InputFrame frame)
    {
        PreviousHeld = Current.PointerHeld;
        // Shares the old frame's set without copying, so that frame must stay untouched until the
        // next Begin.
        PreviousKeys = Current.KeysHeld;
        Current = frame;
    }
}
