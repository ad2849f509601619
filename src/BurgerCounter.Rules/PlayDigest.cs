namespace BurgerCounter.Rules;

/// <summary>A running FNV-1a hash of what happened in a play, tick by tick: equal digests mean the same play.</summary>
public struct PlayDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private ulong value;
    private bool started;

    public readonly ulong Value => started ? value : Offset;

    public void Add(long x)
    {
        if (!started) { value = Offset; started = true; }
        for (int i = 0; i < 8; i++)
        {
            value ^= (byte)(x >> (8 * i));
            value *= Prime;
        }
    }

    public readonly string Text => Format(Value);

    public static string Format(ulong digest) => digest.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
