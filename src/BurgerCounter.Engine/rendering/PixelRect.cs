namespace BurgerCounter.Engine;

/// <summary>A rectangle of whole pixels, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public long Area => (long)W * H;
}
