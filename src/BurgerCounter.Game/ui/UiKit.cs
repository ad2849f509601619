namespace BurgerCounter.Game.UI;

/// <summary>Builds styled UI objects by code, in design units.</summary>
public static class UiKit
{
    public static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 1),
        Anchor.Top => new(0.5f, 1),
        Anchor.TopRight => new(1, 1),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 0),
        Anchor.Bottom => new(0.5f, 0),
        _ => new(1, 0),
    };

    /// <summary>An empty element anchored at a point of its parent; the position is the offset of its centre.</summary>
    public static RectTransform Node(RectTransform? parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.transform;
        if (parent != null) rt.SetParent(parent, false);
        var a = AnchorPoint(anchor);
        rt.anchorMin = rt.anchorMax = a;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An element that covers its parent, with insets.</summary>
    public static RectTransform Fill(RectTransform parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.Stretch(left, right, top, bottom);
        return go.transform;
    }

    public static Canvas Canvas(string name, int sortingOrder) => Engine.UI.Canvas.Create(name, sortingOrder);

    /// <summary>A scene's main camera, fitted to the window, and its canvas with a full-screen background;
    /// the canvas stays inactive until the scene's builder activates it.</summary>
    public static RectTransform SceneCanvas(string background)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<CamaraScape>();
        var root = Canvas("Canvas", 0).transform;
        root.gameObject.SetActive(false);
        Image(Fill(root, "Background"), background, Color.white);
        return root;
    }

    public static Image Image(RectTransform rt, string? sprite, Color color, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite == null ? null : Resources.Load<Sprite>(sprite);
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Image(RectTransform parent, string name, string? sprite, Color color, Anchor anchor, Vector2 position, Vector2 size, bool raycast = false)
        => Image(Node(parent, name, anchor, position, size), sprite, color, raycast);

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return t;
    }

    public static Text Label(RectTransform parent, string name, string text, float size, Color color, Anchor anchor, Vector2 position, Vector2 rectSize,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        => Label(Node(parent, name, anchor, position, rectSize), text, size, color, align, bold);

    /// <summary>A raised rounded button with a centred caption in a child named "Text".</summary>
    public static Button Button(RectTransform parent, string name, string caption, Color color, Anchor anchor, Vector2 position, Vector2 size, float fontSize = 28)
    {
        var rt = Node(parent, name, anchor, position, size);
        var img = Image(rt, "UI/Button", color, raycast: true);
        var bt = rt.gameObject.AddComponent<Button>();
        bt.targetGraphic = img;
        var label = Label(Fill(rt, "Text", 8, 8, 0, 6), caption, fontSize, Palette.White, TextAnchor.MiddleCenter, bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = (int)fontSize;
        label.resizeTextMinSize = Math.Max(10, (int)(fontSize * 0.5f));
        label.gameObject.AddComponent<Shadow>().effectColor = Palette.Ink.WithAlpha(0.35f);
        return bt;
    }

    /// <summary>The fill's inset inside a track, as a share of the track's height: bars of any height keep a visible fill.</summary>
    public const float SliderInset = 0.2f;

    /// <summary>A horizontal slider: track, fill and knob. The fill's insets scale with the slider's height.</summary>
    public static Slider Slider(RectTransform parent, string name, Anchor anchor, Vector2 position, float width, Color fill, float height = 40)
    {
        var rt = Node(parent, name, anchor, position, new Vector2(width, height));
        var track = Image(rt, "UI/Pill", Palette.CreamDark, raycast: true);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        // Vertical insets are a share of the height (so a later resize keeps them in proportion); the side insets match them.
        var area = Fill(rt, "Fill Area");
        float side = height * SliderInset;
        area.anchorMin = new Vector2(0, SliderInset);
        area.anchorMax = new Vector2(1, 1 - SliderInset);
        area.sizeDelta = new Vector2(-2 * side, 0);
        area.anchoredPosition = Vector2.Zero;
        var fillRt = Fill(area, "Fill");
        Image(fillRt, "UI/Pill", fill);
        fillRt.sizeDelta = Vector2.Zero;
        var handleArea = Fill(rt, "Handle Slide Area", 0, 0, 0, 0);
        var handle = Node(handleArea, "Handle", Anchor.Left, Vector2.Zero, new Vector2(height, height));
        Image(handle, "UI/Knob", Color.white);
        slider.fillRect = fillRt;
        slider.handleRect = handle;
        return slider;
    }

    /// <summary>A bar that shows a value and takes no input: no knob, no disabled tint, no raycast.</summary>
    public static Slider Bar(RectTransform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color fill)
    {
        var bar = Slider(parent, name, anchor, position, size.X, fill, size.Y);
        bar.interactable = false;
        bar.targetGraphic = null;
        bar.transform.gameObject.GetComponent<Image>()!.raycastTarget = false;
        bar.handleRect!.gameObject.SetActive(false);
        bar.handleRect = null;
        return bar;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField Input(RectTransform parent, string name, string placeholder, Anchor anchor, Vector2 position, Vector2 size, float fontSize = 26)
    {
        var rt = Node(parent, name, anchor, position, size);
        var bg = Image(rt, "UI/Field", Color.white, raycast: true);
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        var text = Label(Fill(rt, "Text", 16, 16, 4, 4), "", fontSize, Palette.Brown, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var ph = Label(Fill(rt, "Placeholder", 16, 16, 4, 4), placeholder, fontSize, Palette.Grey, TextAnchor.MiddleLeft);
        ph.horizontalOverflow = HorizontalWrapMode.Overflow;
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }

    /// <summary>A vertical scroll view whose content stacks its rows from the top left and grows to hold them.</summary>
    public static ScrollRect VerticalList(RectTransform parent, string name, Anchor anchor, Vector2 position, Vector2 size, float spacing, RectOffset padding)
    {
        var view = ScrollView(parent, name, anchor, position, size);
        var content = view.content!;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = padding;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return view;
    }

    /// <summary>A vertical scroll view: the view clips, the content (anchored at the top) holds the rows.</summary>
    public static ScrollRect ScrollView(RectTransform parent, string name, Anchor anchor, Vector2 position, Vector2 size, bool vertical = true)
    {
        var rt = Node(parent, name, anchor, position, size);
        var bg = Image(rt, null, Color.clear, raycast: true);
        bg.color = new Color(1, 1, 1, 0.001f);
        var sr = rt.gameObject.AddComponent<ScrollRect>();
        var viewport = Fill(rt, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content").transform;
        content.SetParent(viewport, false);
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, size.Y);
        }
        else
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(size.X, 0);
        }
        content.anchoredPosition = Vector2.Zero;
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = !vertical;
        sr.vertical = vertical;
        return sr;
    }
}
