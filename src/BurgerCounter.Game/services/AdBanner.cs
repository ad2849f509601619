/*
 * Builds the banner's canvas, which survives scene loads, and switches it on and off. Create
 * leaves the canvas inactive; after that, Load, Show and Hide combine two flags, so the bar
 * appears only when it is loaded and not hidden.
 */
namespace BurgerCounter.Game.Services;

/// <summary>The banner: a bar at the bottom of the screen over every scene, shown once loaded unless hidden.</summary>
public sealed class AdBanner : Component
{
    public const float Height = 56;
    public string unitId = "";
    public bool loaded;
    public bool hidden;

    public static AdBanner Create(string unitId)
    {
        var canvas = UiKit.Canvas("AdBanner", 90);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        // The bar is placed half its height up: with Height 56 its position is y = 28.
        var bar = UiKit.Node(canvas.transform, "Bar", Anchor.Bottom, new Vector2(0, Height / 2), new Vector2(540, Height));
        UiKit.Image(bar, null, Palette.Ink.WithAlpha(0.92f), raycast: true);
        var tag = UiKit.Node(bar, "Tag", Anchor.Left, new Vector2(44, 0), new Vector2(60, 24));
        UiKit.Image(tag, "UI/Pill", Palette.Yellow);
        UiKit.Label(UiKit.Fill(tag, "Text"), JsonManager.Ins.GetString(GameStrings.AdTag), 16, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(bar, "txLine", JsonManager.Ins.GetString(GameStrings.AdBannerLine), 20, Palette.White, Anchor.Center, new Vector2(30, 0), new Vector2(420, 40));
        var banner = canvas.gameObject.AddComponent<AdBanner>();
        banner.unitId = unitId;
        canvas.gameObject.SetActive(false);
        return banner;
    }

    public void Load()
    {
        loaded = true;
        // A Hide made before loading still holds here: hidden is true, so the object stays
        // inactive until Show.
        gameObject.SetActive(!hidden);
    }

    public void Show()
    {
        hidden = false;
        // Before Load this only clears the flag, and Load then does the activating.
        if (loaded) gameObject.SetActive(true);
    }

    public void Hide()
    {
        hidden = true;
        gameObject.SetActive(false);
    }

    public bool Visible => gameObject.activeSelf;
}
