/*
 * Builds a single panel in code to try out the basic controls. Build creates a button, a slider, a
 * text field and a scrolling list, and connects the first three to handlers on the component. Each
 * handler writes its result into the label below its control. The labels' starting texts are
 * written in Build, since no handler has run by then, and must agree with what the handlers
 * produce.
 */
namespace BurgerCounter.Game.Dev;

/// <summary>A plain first scene that shows the window and the controls at work: a button, a slider, a text field and a list.</summary>
public sealed class StartScene : Component
{
    public const string SceneName = "Start";

    public Text? txCount;
    public Text? txVolume;
    public Text? txHello;
    private int taps;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        UiKit.Image(UiKit.Fill(root, "Backdrop"), "UI/Backdrop", Color.white);
        var ctl = root.gameObject.AddComponent<StartScene>();

        var panel = UiKit.Node(root, "Panel", Anchor.Center, new Vector2(0, 0), new Vector2(480, 860));
        UiKit.Image(panel, "UI/Panel", Color.white);
        UiKit.Label(panel, "txTitle", "Burger Counter", 48, Palette.OrangeDark, Anchor.Top, new Vector2(0, -60), new Vector2(440, 70), bold: true)
            .gameObject.AddComponent<Outline>().effectColor = Palette.White;
        UiKit.Label(panel, "txSub", "Engine check: tap, slide, type and scroll", 20, Palette.BrownSoft, Anchor.Top, new Vector2(0, -110), new Vector2(440, 30));

        var bt = UiKit.Button(panel, "btTap", "Tap me", Palette.Orange, Anchor.Top, new Vector2(0, -185), new Vector2(260, 84), 32);
        // The same format as in OnClickTap, which first writes this label at the first tap, as
        // "Taps: 1".
        ctl.txCount = UiKit.Label(panel, "txCount", "Taps: 0", 26, Palette.Brown, Anchor.Top, new Vector2(0, -255), new Vector2(400, 36));
        // The static lambda captures nothing; the component reaches it as an argument.
        bt.onClick.AddPersistentListener(ctl, static c => c.OnClickTap());

        var slider = UiKit.Slider(panel, "sdVolume", Anchor.Top, new Vector2(0, -320), 380, Palette.Green);
        // Set before the listener is added, so OnVolume does not run for it, and the label below
        // states the matching 50% itself.
        slider.value = 0.5f;
        ctl.txVolume = UiKit.Label(panel, "txVolume", "Volume: 50%", 22, Palette.Brown, Anchor.Top, new Vector2(0, -360), new Vector2(400, 30));
        slider.onValueChanged.AddPersistentListener(ctl, static (c, v) => c.OnVolume(v));

        var field = UiKit.Input(panel, "inName", "Your name", Anchor.Top, new Vector2(0, -430), new Vector2(380, 64));
        field.characterLimit = 14;
        ctl.txHello = UiKit.Label(panel, "txHello", "Hello!", 24, Palette.Brown, Anchor.Top, new Vector2(0, -490), new Vector2(400, 34));
        field.onValueChanged.AddPersistentListener(ctl, static (c, v) => c.OnName(v));

        var list = UiKit.ScrollView(panel, "svList", Anchor.Top, new Vector2(0, -670), new Vector2(400, 300));
        // Siblings draw in order, so the card must come first or it would cover the rows.
        UiKit.Image(UiKit.Fill(list.transform, "Frame"), "UI/Card", Color.white).transform.SetAsFirstSibling();
        var content = list.content!;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.spacing = 8;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // The content takes its height from its rows: 30 * 56 + 29 * 8 + 2 * 10 = 1932, far more
        // than the 300 high view, so there is something to scroll.
        fitter.verticalFit = FitMode.PreferredSize;
        // All thirty rows are real objects here, unlike the gallery's recycled list, so the cost
        // grows with the count.
        for (int i = 1; i <= 30; i++)
        {
            var row = UiKit.Node(content, $"Row{i}", Anchor.TopLeft, Vector2.Zero, new Vector2(380, 56));
            UiKit.Image(row, "UI/Pill", i % 2 == 0 ? Palette.Cream : Palette.White);
            UiKit.Label(UiKit.Fill(row, "Text", 20, 20), $"Row {i}", 22, Palette.Brown, TextAnchor.MiddleLeft);
        }
    }

    public void OnClickTap()
    {
        taps++;
        if (txCount != null) txCount.text = $"Taps: {taps}";
    }

    public void OnVolume(float v)
    {
        // Expects a fraction: 0.5 gives "Volume: 50%". Math.Round takes an exact half to the even
        // number, so 0.125 shows 12%, not 13%.
        if (txVolume != null) txVolume.text = $"Volume: {Math.Round(v * 100)}%";
    }

    public void OnName(string name)
    {
        // Clearing the field brings back the starting text instead of leaving "Hello, !". The name
        // may be empty but not null.
        if (txHello != null) txHello.text = name.Length == 0 ? "Hello!" : $"Hello, {name}!";
    }
}
