namespace BurgerCounter.Desktop;

/// <summary>No window can be opened: there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base("cannot open a window: no display was found. Run the game in a desktop session (or under Xvfb), or pass --headless with --script or --frames")
    {
    }

    /// <summary>A display was found, but no window can be opened on it; the message says why, in one line.</summary>
    public NoDisplayException(string message)
        : base(message)
    {
    }
}
