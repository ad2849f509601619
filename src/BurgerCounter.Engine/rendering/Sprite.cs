namespace BurgerCounter.Engine;

/// <summary>
/// A picture drawn by code. Its procedure draws into a box of the sprite's native size (y down); the painter
/// scales that box onto the target rectangle. A resizable sprite instead draws into the target's own size, so
/// that corners and borders keep their thickness (panels, buttons).
/// </summary>
public sealed class Sprite : IAsset
{
    private readonly Action<SpritePainter> draw;

    public Sprite(string name, float width, float height, Action<SpritePainter> draw, bool resizable = false)
    {
        this.name = name;
        this.draw = draw;
        rect = new Rect(0, 0, width, height);
        Resizable = resizable;
    }

    /// <summary>The sprite cache's entry this sprite was last drawn from, so that its next lookup needs no hashing.</summary>
    internal object? cacheSlot;

    public string name { get; }
    public Rect rect { get; }
    public bool Resizable { get; }

    public void Draw(IRenderer renderer, Rect target, Color tint, Color? solid = null)
    {
        var painter = Resizable
            ? new SpritePainter(renderer, target, target.width, target.height, tint, solid)
            : new SpritePainter(renderer, target, rect.width, rect.height, tint, solid);
        int mark = PointScratch.Mark;
        try { draw(painter); }
        finally { PointScratch.Release(mark); }
    }

    public override string ToString() => $"Sprite({name})";
}
