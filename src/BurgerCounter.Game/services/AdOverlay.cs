/*
 * Shows one ad on its own canvas and reports back through two callbacks, one for the reward and
 * one for the close. Open builds the card, fills in the state and runs a first Tick; Update then
 * drives Tick each frame until the countdown reaches zero and the reward is paid. Close can come
 * before or after that point, and it ends the overlay and tells the caller.
 */
namespace BurgerCounter.Game.Services;

/// <summary>The ad card: a clearly marked advertisement with a countdown and a close button.</summary>
public sealed class AdOverlay : Component
{
    public Text? txCountdown;
    public Button? btClose;
    [NonSerialized] private float left;
    [NonSerialized] private Action? reward;
    [NonSerialized] private Action? closed;
    /// <summary>
    /// Set once the countdown has run out, for an interstitial too, so the ending steps in Tick run
    /// a single time.
    /// </summary>
    [NonSerialized] private bool rewarded;
    [NonSerialized] private bool autoClose;
    /// <summary>The whole seconds the countdown shows; its text is written again only when they change.</summary>
    [NonSerialized] private int shownSeconds = -1;

    public static AdOverlay Open(LocalAd ad, float seconds, Action? onReward, Action onClosed)
    {
        var canvas = UiKit.Canvas("AdOverlay", 500);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        // The canvas stays inactive until the callbacks and the remaining time are set.
        root.gameObject.SetActive(false);
        UiKit.Image(UiKit.Fill(root, "Dim"), null, new Color(0.05f, 0.05f, 0.08f, 0.94f), raycast: true);
        var card = UiKit.Node(root, "Card", Anchor.Center, new Vector2(0, 20), new Vector2(460, 640));
        UiKit.Image(card, "UI/Panel", Color.white);
        var tag = UiKit.Node(card, "Tag", Anchor.TopLeft, new Vector2(110, -34), new Vector2(190, 40));
        UiKit.Image(tag, "UI/Pill", Palette.Yellow);
        UiKit.Label(UiKit.Fill(tag, "Text"), JsonManager.Ins.GetString(GameStrings.Advertisement), 20, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        UiKit.Image(card, "Art", "Loading/Art", Color.white, Anchor.Center, new Vector2(0, 60), new Vector2(360, 270)).preserveAspect = true;
        UiKit.Label(card, "txBrand", JsonManager.Ins.GetString(GameStrings.GameName), 38, Palette.OrangeDark, Anchor.Center, new Vector2(0, -120), new Vector2(420, 54), bold: true);
        UiKit.Label(card, "txLine", JsonManager.Ins.GetString(ad.Rewarded ? GameStrings.AdWatchToTheEnd : GameStrings.AdThanks), 22, Palette.BrownSoft, Anchor.Center, new Vector2(0, -168), new Vector2(420, 34));
        var overlay = root.gameObject.AddComponent<AdOverlay>();
        overlay.txCountdown = UiKit.Label(card, "txCountdown", "", 24, Palette.Brown, Anchor.Bottom, new Vector2(0, 118), new Vector2(420, 36), bold: true);
        // An interstitial may be closed at once, so its button looks active from the start; a rewarded ad's
        // stays grey until the reward is earned (closing earlier gives it up).
        var closeColor = ad.Rewarded ? Palette.Grey : Palette.Green;
        overlay.btClose = UiKit.Button(card, "btClose", JsonManager.Ins.GetString(GameStrings.Close), closeColor, Anchor.Bottom, new Vector2(0, 56), new Vector2(220, 72), 28);
        overlay.btClose.onClick.AddListener(overlay.Close);
        overlay.left = seconds;
        // With seconds at 0 the Tick(0) below ends the ad at once, so the reward and closed
        // callbacks both run before Open returns.
        overlay.autoClose = seconds <= 0;
        // An interstitial drops the reward callback, which also selects the plain countdown text
        // in Tick.
        overlay.reward = ad.Rewarded ? onReward : null;
        overlay.closed = onClosed;
        root.gameObject.SetActive(true);
        overlay.Tick(0);
        return overlay;
    }

    /// <summary>
    /// Unscaled time keeps the countdown running while the game's time scale is zero.
    /// </summary>
    protected override void Update() => Tick(Time.unscaledDeltaTime);

    private void Tick(float dt)
    {
        // Both parts matter: an ad opened with no time has left at 0 but has not yet been through
        // the ending below.
        if (rewarded && left <= 0) return;
        left -= dt;
        if (left <= 0)
        {
            left = 0;
            if (!rewarded)
            {
                rewarded = true;
                // The callback is taken out of the field before the call, so it cannot be paid
                // twice; r still tells the next line whether there was a reward.
                var r = reward;
                reward = null;
                r?.Invoke();
                if (txCountdown != null) txCountdown.text = r != null ? JsonManager.Ins.GetString(GameStrings.AdRewardEarned) : "";
                if (btClose != null) btClose.targetGraphic!.color = Palette.Green;
                // An ad without a running time ends by itself (tests and automation).
                if (autoClose) Close();
            }
            return;
        }
        // Rounding up keeps the last second visible: 4.2 left shows 5, 0.3 left shows 1, and 0
        // never gets this far.
        int seconds = (int)Math.Ceiling(left);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (txCountdown != null) txCountdown.text = JsonManager.Ins.Format(reward != null ? GameStrings.AdRewardIn : GameStrings.AdEndsIn, seconds);
    }

    public void Close()
    {
        // The callback is cleared before it is called, so a second Close, from another tap or from
        // inside a callback, reports nothing. Clearing the reward as well means that closing
        // before zero forfeits it.
        var c = closed;
        closed = null;
        reward = null;
        Destroy(gameObject);
        c?.Invoke();
    }
}
