/*
 * Shows a waiting spinner as a popup. Template builds a round badge with eight dots and hands them
 * to the component, and Update then refades and rescales them from one running clock. A dot's
 * offset comes from its place in the list, so list order sets the order of the chase.
 */
namespace BurgerCounter.Game.UI;

/// <summary>The waiting overlay: a ring of dots that chase each other, in real time so it moves during a pause too.</summary>
public sealed class PopupBoxLoading : PopupBoxBase
{
    public List<Image> dots = new();
    [NonSerialized] private float clock;

    protected override void Update()
    {
        base.Update();
        clock += Time.unscaledDeltaTime;
        for (int i = 0; i < dots.Count; i++)
        {
            float phase = (clock * 1.4f - i / (float)dots.Count) % 1f;
            // In C# the % operator keeps the sign of its left operand, so early phases can be
            // negative: at clock 0, dot 2 of 8 gives -0.25, which wraps to 0.75 for alpha 0.4375
            // and scale 0.7.
            if (phase < 0) phase += 1;
            float a = 0.25f + 0.75f * (1 - phase);
            dots[i].color = dots[i].color.WithAlpha(a);
            float s = 0.6f + 0.4f * (1 - phase);
            dots[i].transform.localScale = new Vector3(s, s, 1);
        }
    }

    public static GameObject Template()
    {
        var root = new GameObject(nameof(PopupBoxType.PopupBoxLoading));
        root.SetActive(false);
        root.transform.Stretch();
        var popup = root.AddComponent<PopupBoxLoading>();
        popup.Type = PopupBoxType.PopupBoxLoading;
        var badge = UiKit.Node(root.transform, "Spinner", Anchor.Center, Vector2.Zero, new Vector2(150, 150));
        UiKit.Image(badge, "UI/Circle", Palette.White.WithAlpha(0.92f));
        badge.gameObject.AddComponent<CanvasGroup>();
        popup.openTarget = badge;
        const int n = 8;
        for (int i = 0; i < n; i++)
        {
            // Sine for x and cosine for y start the ring at the top: dot 0 at (0, 44), dot 2 at
            // (44, 0).
            float ang = MathF.Tau * i / n;
            var dot = UiKit.Node(badge, $"Dot{i}", Anchor.Center, new Vector2(MathF.Sin(ang) * 44, MathF.Cos(ang) * 44), new Vector2(22, 22));
            popup.dots.Add(UiKit.Image(dot, "UI/Circle", i % 2 == 0 ? Palette.Orange : Palette.Yellow));
        }
        return root;
    }
}
