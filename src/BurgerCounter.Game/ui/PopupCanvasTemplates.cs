/*
 * Registers a builder for each popup canvas and gives the canvases their draw order. Build makes
 * the canvas object, tags it with the kind's name, and stores the dimmer and the close area in a
 * PopupCanvas component. Both areas fill the canvas, catch raycasts and start hidden, so a new
 * canvas blocks nothing until one is switched on.
 */
namespace BurgerCounter.Game.UI;

/// <summary>The three popup canvases: Top draws over Middle over Bottom; each has its dimmer and close area behind its popups.</summary>
public static class PopupCanvasTemplates
{
    public static int SortOrder(PopupCanvasType t) => t switch
    {
        PopupCanvasType.Popup_Bottom => 100,
        PopupCanvasType.Popup_Middle => 200,
        PopupCanvasType.Popup_Top => 300,
        _ => 0,
    };

    public static void Register(ResourceRegistry r)
    {
        // Each pass has its own kind variable, so each stored lambda builds its own canvas when it
        // is called later.
        foreach (var kind in new[] { PopupCanvasType.Popup_Bottom, PopupCanvasType.Popup_Middle, PopupCanvasType.Popup_Top })
            r.RegisterTemplate(PopupBox.TemplateRoot + kind, () => Build(kind));
    }

    private static GameObject Build(PopupCanvasType kind)
    {
        var canvas = UiKit.Canvas(kind.ToString(), SortOrder(kind));
        var go = canvas.gameObject;
        go.tag = kind.ToString();
        var pc = go.AddComponent<PopupCanvas>();

        var dim = UiKit.Fill(go.transform, "NoTouch");
        pc.NoTouchImage = UiKit.Image(dim, null, new Color(0, 0, 0, 0.4f), raycast: true);
        dim.gameObject.SetActive(false);

        var close = UiKit.Fill(go.transform, "btPopupClose");
        var closeImage = UiKit.Image(close, null, new Color(0, 0, 0, 0.4f), raycast: true);
        var bt = close.gameObject.AddComponent<Button>();
        bt.targetGraphic = closeImage;
        // A press scale of 1 and white in each state keep the full-size area from visibly reacting
        // to a tap.
        bt.pressedScale = 1;
        bt.colors = new ColorBlock { normalColor = Color.white, pressedColor = Color.white, disabledColor = Color.white };
        pc.btPopupClose = bt;
        close.gameObject.SetActive(false);
        return go;
    }
}
