/*
 * Shows a short message, with an optional button leading elsewhere, and closes itself when its
 * countdown runs out. The record must be handed over before Start, which chooses the layout and
 * passes text and time to InitData; that adds to waitSecond and starts the coroutine that uses it
 * up. The button, the countdown and the object's destruction all end in the manager's Close.
 */
using System.Collections;

namespace BurgerCounter.Game.UI;

/// <summary>A toast that closes itself after its time.</summary>
public sealed class PopupBoxNotifiObjects : PopupBoxBase
{
    public Text? Notice_Text;
    public Button? btAction;
    /// <summary>How long a toast with a way out stays, in half seconds counted as the countdown does.</summary>
    public const int ActionWaitTime = 3;
    [NonSerialized] public PopupBoxNotifiObjectsParam? param;
    public bool CourCheck;
    public int waitSecond;
    private readonly WaitForSeconds half = new(0.5f);

    /// <summary>
    /// A record of another type becomes null here, and Start then returns before any text or
    /// countdown is set.
    /// </summary>
    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxNotifiObjectsParam;

    protected override void Start()
    {
        waitSecond = 0;
        CourCheck = false;
        if (param == null) return;
        // Both parts are needed: a caption id left at -1 keeps the button hidden even when an
        // action is given.
        bool withAction = param.action != null && param.actionTextId >= 0;
        btAction?.gameObject.SetActive(withAction);
        if (withAction && btAction != null)
        {
            if (btAction.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } caption) caption.text = JsonManager.Ins.GetString(param.actionTextId);
            // The button covers 14 to 164 units from the right edge, so an inset of 150 + 32 = 182
            // leaves 18 between it and the text.
            Notice_Text?.transform.Stretch(24, ActionButtonWidth + 32, 8, 8);
        }
        InitData(param.NotifiText, withAction ? Math.Max(param.waitTime, ActionWaitTime) : param.waitTime);
    }

    /// <summary>The way out: the toast goes first, so that what opens next keeps its canvas's close area.</summary>
    public void OnClickAction()
    {
        var act = param?.action;
        CloseSelf();
        act?.Invoke();
    }

    public void InitData(string Content, int waitTime)
    {
        // The message goes in as an argument, so braces in it are shown rather than parsed.
        if (Notice_Text != null) Notice_Text.text = string.Format("{0}", Content);
        // Counts half-second ticks: a waitTime of 1 gives 2 ticks, and the 3 of ActionWaitTime
        // gives 6, about three seconds.
        waitSecond += 2 * waitTime;
        if (!CourCheck) StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (waitSecond <= 0)
            {
                waitSecond = 0;
                CloseSelf();
                yield break;
            }
            waitSecond--;
            yield return half;
        }
    }

    protected override void OnDestroy()
    {
        // Whatever removed it, the manager hears of it, so no stale entry stays behind.
        if (PopupBox.Exists) PopupBox.Ins.Close(gameObject);
    }

    private const float ActionButtonWidth = 150;

    public static GameObject Template()
    {
        var root = new GameObject(nameof(PopupBoxType.PopupBoxNotifiObjects));
        // Inactive while it is built, so the popup does not open on the template itself.
        root.SetActive(false);
        root.transform.Stretch();
        var popup = root.AddComponent<PopupBoxNotifiObjects>();
        popup.Type = PopupBoxType.PopupBoxNotifiObjects;
        var pill = UiKit.Node(root.transform, "Toast", Anchor.Center, new Vector2(0, -120), new Vector2(460, 96));
        UiKit.Image(pill, "UI/Pill", Palette.Ink.WithAlpha(0.86f));
        // The opening animation fades this group; without it the toast would only scale.
        pill.gameObject.AddComponent<CanvasGroup>();
        popup.openTarget = pill;
        var t = UiKit.Label(UiKit.Fill(pill, "Notice_Text", 24, 24, 8, 8), "", 24, Palette.White, TextAnchor.MiddleCenter, bold: true);
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = 24;
        t.resizeTextMinSize = 14;
        popup.Notice_Text = t;
        var action = UiKit.Button(pill, "btAction", "", Palette.Orange, Anchor.Right, new Vector2(-14 - ActionButtonWidth / 2, 0), new Vector2(ActionButtonWidth, 64), 22);
        action.gameObject.AddComponent<AudioClickSound>();
        action.onClick.AddPersistentListener(popup, static p => p.OnClickAction());
        action.gameObject.SetActive(false);
        popup.btAction = action;
        return root;
    }
}
