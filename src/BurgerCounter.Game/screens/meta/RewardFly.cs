namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// What a claim gave: a strip of the goods ("+300" beside the coin) over the screen, whose icons then fly to their
/// counters on the top bar (gold, diamonds, tickets; boosters have none and fade where they are). Under reduced
/// motion the strip only shows and goes. It never takes a tap.
/// </summary>
public sealed class RewardFly : Component
{
    public const string CanvasName = "RewardFly";
    /// <summary>Seconds the strip shows before the icons fly, and the flight's length.</summary>
    public const float ShowSeconds = 1.1f, FlySeconds = 0.6f;

    private readonly List<(RectTransform icon, RectTransform? target, Vector3 start)> flights = new();
    private RectTransform? strip;
    private float age;

    /// <summary>Shows what was gained (nothing for an empty list).</summary>
    public static RewardFly? Show(IEnumerable<(string itemId, long count)> gained)
    {
        // Free and bought diamonds show as one count; nothing, or nothing known, shows nothing.
        var lines = gained.Where(g => g.count > 0 && UIFunctionLib.Ins.GetItemSprite(g.itemId) != null)
            .GroupBy(g => g.itemId is "FD" or "CD" ? "FD" : g.itemId)
            .Select(g => (itemId: g.Key, count: g.Sum(x => x.count)))
            .ToList();
        if (lines.Count == 0) return null;
        if (GameObject.Find(CanvasName) is { } old) GameObject.Destroy(old);
        var canvas = UiKit.Canvas(CanvasName, 440);
        var fly = canvas.gameObject.AddComponent<RewardFly>();
        float width = 40 + lines.Count * 170;
        var strip = UiKit.Node(canvas.transform, "Gained", Anchor.Center, new Vector2(0, 60), new Vector2(width, 96));
        UiKit.Image(strip, "UI/Pill", Palette.Ink.WithAlpha(0.86f));
        fly.strip = strip;
        var top = GameObject.FindObjectOfType<ITopBar>();
        for (int i = 0; i < lines.Count; i++)
        {
            var (itemId, count) = lines[i];
            var entry = UiKit.Node(strip, "Item" + itemId, Anchor.Left, new Vector2(20 + 85 + i * 170, 0), new Vector2(160, 80));
            var icon = UiKit.Image(entry, "Icon", null, Color.white, Anchor.Left, new Vector2(32, 0), new Vector2(60, 60));
            icon.sprite = UIFunctionLib.Ins.GetItemSprite(itemId);
            icon.preserveAspect = true;
            UiKit.Label(UiKit.Fill(entry, "txCount", 66, 0), string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0:#,##0}", count), 26, Palette.White, TextAnchor.MiddleLeft, bold: true);
            string? counter = itemId switch { "GD" => "Gold", "FD" => "Dia", "TK" => "Ticket", _ => null };
            fly.flights.Add((icon.transform, counter != null ? top?.Counter(counter) : null, Vector3.Zero));
        }
        return fly;
    }

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        bool still = gameObject.context.ReducedMotion;
        if (age < ShowSeconds) return;
        if (still || age >= ShowSeconds + FlySeconds)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        float t = (age - ShowSeconds) / FlySeconds;
        float eased = t * t * (3 - 2 * t);
        for (int i = 0; i < flights.Count; i++)
        {
            var (icon, target, start) = flights[i];
            if (start == Vector3.Zero)
            {
                // The flight starts from where the icon stands in the strip; the strip itself fades.
                start = icon.position;
                icon.SetParent(transform, worldPositionStays: true);
                flights[i] = (icon, target, start);
            }
            if (target != null && target.gameObject.activeInHierarchy)
            {
                var end = target.position;
                icon.position = start + (end - start) * eased;
                icon.localScale = Vector3.One * (1 - 0.4f * eased);
            }
            else if (icon.gameObject.GetComponent<Image>() is { } faded) faded.color = Color.white.WithAlpha(1 - t);
        }
        if (strip != null) strip.localScale = Vector3.One * Math.Max(0.01f, 1 - t);
    }
}
