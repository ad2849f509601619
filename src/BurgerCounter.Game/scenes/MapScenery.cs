namespace BurgerCounter.Game.Scenes;

/// <summary>
/// The meadow behind the stage map: repeating tiles that move with the map's content, so trees, houses and the
/// river scroll with the stages instead of standing still behind them.
/// </summary>
public sealed class MapScenery : Component
{
    public RectTransform? content;
    public float tileHeight = 960;

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the tiles by the content's offset, wrapped to one tile.</summary>
    public void Follow()
    {
        if (content == null) return;
        float y = content.localPosition.Y % tileHeight;
        if (y < 0) y += tileHeight;
        transform.anchoredPosition = new Vector2(0, y);
    }

    public static MapScenery Build(RectTransform root, RectTransform content)
    {
        var rt = UiKit.Node(root, "Scenery", Anchor.Top, Vector2.Zero, new Vector2(540, 960));
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        var scenery = rt.gameObject.AddComponent<MapScenery>();
        scenery.content = content;
        // Two tiles cover the screen at any offset within one tile.
        for (int i = 0; i < 2; i++)
        {
            var tile = UiKit.Image(rt, $"Tile{i}", "Map/Background", Color.white, Anchor.Top, new Vector2(0, -960 * i), new Vector2(540, 960));
            tile.transform.pivot = new Vector2(0.5f, 1);
            tile.transform.anchoredPosition = new Vector2(0, -scenery.tileHeight * i);
        }
        return scenery;
    }
}
