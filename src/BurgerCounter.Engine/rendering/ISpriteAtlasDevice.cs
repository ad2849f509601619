namespace BurgerCounter.Engine;

/// <summary>What a <see cref="SpriteCache"/> needs from a drawing device: atlas pages, filling a region, drawing one.</summary>
public interface ISpriteAtlasDevice
{
    /// <summary>Device pixels per design unit.</summary>
    float PixelScale { get; }
    /// <summary>Measures text the way the device draws it, so that a sprite's bounds come out right.</summary>
    IRenderer Measure { get; }
    void CreatePage(int page, int width, int height);
    void ReleasePage(int page);
    /// <summary>
    /// Clears the region and draws the sprite into it with its drawing box (designSize, in design units) placed
    /// with its top left corner at (region.X + originX, region.Y + originY), in the given tint or one colour.
    /// </summary>
    void Fill(int page, PixelRect region, int originX, int originY, Sprite sprite, System.Numerics.Vector2 designSize, Color tint, Color? solid);
    /// <summary>
    /// Draws a filled region as one quad with its drawing box's corner at the target's corner: pixel for pixel
    /// (snapped to whole pixels) at a scale of 1, else stretched by the scale (an entry standing in for a size in motion).
    /// </summary>
    void Draw(int page, PixelRect region, int originX, int originY, Sprite sprite, Rect target, Color tint, float scaleX, float scaleY);
}
