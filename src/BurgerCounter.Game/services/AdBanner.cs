/*
 * Keeps a banner bar alive across scenes and decides when it is seen. Create builds it switched
 * off; Load marks it as loaded, and Show and Hide record what the game wants. It appears only when
 * it is loaded and not hidden, in whichever order those calls come.
 */
namespace BurgerCounter.Game.Services;

/// <summary>The banner: a bar at the bottom of the screen over every scene, shown once loaded unless hidden.</summary>
public sealed class AdBanner : Component
{
    public const float Height = 56;
    public string unitId = "";
    public bool loaded;
    public bool hidden;
    public Text? txTag, txLine;
    // The language its texts are in: the banner outlives scenes, so a language switch draws them again.
    [NonSerialized] private ELanguage shownIn;

    public static AdBanner Create(string unitId)
    {
        var canvas = UiKit.Canvas("AdBanner", 90);
        // Without this the banner would be destroyed with the scene that created it.
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var bar = UiKit.Node(canvas.transform, "Bar", Anchor.Bottom, new Vector2(0, Height / 2), new Vector2(540, Height));
        UiKit.Image(bar, null, Palette.Ink.WithAlpha(0.92f), raycast: true);
        var tag = UiKit.Node(bar, "Tag", Anchor.Left, new Vector2(44, 0), new Vector2(60, 24));
        UiKit.Image(tag, "UI/Pill", Palette.Yellow);
        var banner = canvas.gameObject.AddComponent<AdBanner>();
        banner.txTag = UiKit.Label(UiKit.Fill(tag, "Text"), "", 16, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        banner.txLine = UiKit.Label(bar, "txLine", "", 20, Palette.White, Anchor.Center, new Vector2(30, 0), new Vector2(420, 40));
        banner.ShowTexts();
        banner.unitId = unitId;
        canvas.gameObject.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Unity runs this only while the object is active, so a language switch made while the banner
    /// is off is picked up after it appears.
    /// </summary>
    protected override void Update()
    {
        if (LanguageSetting.Current != shownIn) ShowTexts();
    }

    private void ShowTexts()
    {
        // Recorded with each redraw; otherwise Update would set the texts again every frame.
        shownIn = LanguageSetting.Current;
        if (txTag != null) txTag.text = JsonManager.Ins.GetString(GameStrings.AdTag);
        if (txLine != null) txLine.text = JsonManager.Ins.GetString(GameStrings.AdBannerLine);
    }

    public void Load()
    {
        loaded = true;
        // A Hide made before loading still holds: the banner stays off until Show.
        gameObject.SetActive(!hidden);
    }

    public void Show()
    {
        hidden = false;
        // Before loading, Show only clears the flag, and Load then turns the banner on.
        if (loaded) gameObject.SetActive(true);
    }

    public void Hide()
    {
        hidden = true;
        gameObject.SetActive(false);
    }

    public bool Visible => gameObject.activeSelf;
}
