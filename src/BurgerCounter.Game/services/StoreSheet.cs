/*
 * Builds the purchase sheet in code and hands the player's choice back through two callbacks. Open
 * lays out a full-screen dim layer with the sheet above it, wires the buttons, stores the
 * callbacks and only then activates the whole. The buy button leads to onBuy, while the cancel
 * button and the dim layer both lead to onCancel. Both paths end in Finish, which uses the two
 * callback fields as the sign that the sheet is still waiting for an answer.
 */
namespace BurgerCounter.Game.Services;

/// <summary>
/// The store's purchase sheet, over everything along the bottom of the screen: the product, its price and
/// the store's buy and cancel buttons. A tap outside the sheet cancels, as on a phone.
/// </summary>
public sealed class StoreSheet : Component
{
    public const string CanvasName = "StoreSheet";

    public Text? txTitle, txPrice;
    public Image? imgProduct;
    public RectTransform? sheet;
    /// <summary>
    /// Both are set while the sheet waits and both are null once it has been answered.
    /// </summary>
    [NonSerialized] private Action? onBuy, onCancel;

    public static StoreSheet Open(StoreProduct product, string? imagePath, Action onBuy, Action onCancel)
    {
        var canvas = UiKit.Canvas(CanvasName, 450);
        // Keeps the sheet through a scene change, so a purchase in progress can still be answered.
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        // Kept inactive during the build, so the sheet can't be seen or tapped before its
        // callbacks are stored.
        root.gameObject.SetActive(false);
        var s = root.gameObject.AddComponent<StoreSheet>();
        var dim = UiKit.Image(UiKit.Fill(root, "Dim"), null, new Color(0, 0, 0, 0.55f), raycast: true);
        var outside = dim.gameObject.AddComponent<Button>();
        outside.targetGraphic = dim;
        // No shrinking and no tint on press: the dim layer takes taps but must not look like a
        // button.
        outside.pressedScale = 1;
        outside.colors = new ColorBlock { normalColor = Color.white, pressedColor = Color.white, disabledColor = Color.white };
        outside.onClick.AddListener(s.OnClickCancel);

        var rt = UiKit.Node(root, "Sheet", Anchor.Bottom, new Vector2(0, 230), new Vector2(540, 480));
        // Takes raycasts itself, so a tap on an empty part of the panel doesn't fall through to
        // the dim layer and cancel.
        UiKit.Image(rt, "UI/Panel", Color.white, raycast: true);
        UiKit.Image(rt, "Handle", "UI/Pill", Palette.Grey, Anchor.Top, new Vector2(0, -18), new Vector2(72, 8));
        var store = UiStyle.Localized(UiKit.Label(rt, "txStore", "", 22, Palette.BrownSoft, Anchor.TopLeft, new Vector2(150, -48), new Vector2(260, 30), TextAnchor.MiddleLeft, bold: true), GameStrings.StoreName);
        store.resizeTextForBestFit = true;
        var card = UiKit.Node(rt, "Product", Anchor.Top, new Vector2(0, -150), new Vector2(496, 140));
        UiKit.Image(card, "UI/Card", Palette.Cream);
        // The path is relative to the shop's images: "gem" loads "Shop/gem", and null leaves the
        // image without a sprite.
        s.imgProduct = UiKit.Image(card, "imgProduct", imagePath == null ? null : "Shop/" + imagePath, Color.white, Anchor.Left, new Vector2(70, 0), new Vector2(116, 116));
        s.imgProduct.preserveAspect = true;
        s.txTitle = UiKit.Label(card, "txTitle", product.title, 28, Palette.Brown, Anchor.Left, new Vector2(300, 24), new Vector2(330, 44), TextAnchor.MiddleLeft, bold: true);
        s.txTitle.resizeTextForBestFit = true;
        s.txTitle.resizeTextMinSize = 16;
        s.txTitle.resizeTextMaxSize = 28;
        s.txPrice = UiKit.Label(card, "txPrice", product.localizedPriceString, 30, Palette.OrangeDark, Anchor.Left, new Vector2(300, -26), new Vector2(330, 44), TextAnchor.MiddleLeft, bold: true);
        var note = UiStyle.Localized(UiKit.Label(rt, "txNote", "", 18, Palette.BrownSoft, Anchor.Top, new Vector2(0, -248), new Vector2(480, 52), TextAnchor.MiddleCenter), GameStrings.StoreTestNote);
        note.resizeTextForBestFit = true;
        note.resizeTextMinSize = 12;
        var buy = UiStyle.LocalizedButton(rt, "btBuy", GameStrings.Buy, Palette.Green, Anchor.Bottom, new Vector2(0, 150), new Vector2(440, 84));
        buy.onClick.AddListener(s.OnClickBuy);
        var cancel = UiStyle.LocalizedButton(rt, "btCancel", GameStrings.Cancel, Palette.Grey, Anchor.Bottom, new Vector2(0, 58), new Vector2(440, 70), 26);
        cancel.GetComponent<AudioClickSound>()!.audioSound = EAudioSFX.BackClick;
        cancel.onClick.AddListener(s.OnClickCancel);
        s.sheet = rt;
        s.onBuy = onBuy;
        s.onCancel = onCancel;
        root.gameObject.SetActive(true);
        return s;
    }

    public void OnClickBuy() => Finish(onBuy);

    public void OnClickCancel() => Finish(onCancel);

    /// <summary>Closes the sheet and answers once, however often it is tapped.</summary>
    private void Finish(Action? answer)
    {
        if (onBuy == null && onCancel == null) return;
        // The chosen callback is already held in the argument, so clearing both fields loses
        // nothing and makes a second tap return above. Clearing comes before the call, so a
        // callback that leads back here can't answer twice.
        onBuy = onCancel = null;
        Destroy(gameObject);
        answer?.Invoke();
    }
}
