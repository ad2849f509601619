/*
 * Shows the consent popup, with its texts built in as English and Korean pairs instead of coming
 * from the string table. Template builds the layout with empty labels and wires the buttons,
 * CopyFrom takes the param carrying the consent signal, and Start clears both check marks and
 * fills the labels. From there the player opens either document, toggles a mark, quits with the
 * cancel button, or agrees, which records consent on UserManager, signals the caller and closes
 * the popup.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The consent screen of the first start: terms of service and privacy policy.</summary>
public sealed class PopupBoxToS : PopupBoxBase
{
    /// <summary>
    /// Stays null when the popup is opened with another param type; agreeing then still records
    /// consent but signals nobody.
    /// </summary>
    [NonSerialized] public PopupBoxTosParam? param;
    public Text? txTitle, txDesc, txTerms, txPrivacy, txCancel, txAgree;
    public GameObject? imgCheckTerms, imgCheckPrivacy;

    /// <summary>
    /// The order is a contract: entry n is read as GetText(n + 1) and lands in the label at the
    /// same place in Start's array. A text added in the middle shifts the ones after it.
    /// </summary>
    private static readonly (string en, string kr)[] Texts =
    {
        ("Terms and Conditions", "이용약관"),
        ("Agreements to the terms and conditions are required for game play.", "게임 플레이를 위해 약관 동의가 필요합니다."),
        ("(Mandatory) Brambleton Service Terms and Conditions", "(필수) Brambleton 서비스 이용약관"),
        ("(Mandatory) Brambleton Privacy Policy", "(필수) Brambleton 개인정보 처리방침"),
        ("Cancel", "취소"),
        ("Agree and start", "모두 동의하고 시작"),
    };

    /// <summary>The built-in consent text by index (1 to 6) in the player's language; empty for any other index.</summary>
    public static string GetText(int index)
    {
        // Indexes count from 1, so 6 gives the last pair, while 0 and 7 fall out here before the
        // array is touched.
        if (index < 1 || index > Texts.Length) return "";
        // Korean is used only for KR; every other language setting gets the English text.
        return UserManager.Ins.eLanguage == ELanguage.KR ? Texts[index - 1].kr : Texts[index - 1].en;
    }

    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxTosParam;

    protected override void Start()
    {
        imgCheckTerms?.SetActive(false);
        imgCheckPrivacy?.SetActive(false);
        // Same order as Texts: txTitle takes GetText(1) and txAgree takes GetText(6). A label that
        // is not wired is skipped without moving the others.
        var labels = new[] { txTitle, txDesc, txTerms, txPrivacy, txCancel, txAgree };
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] != null) labels[i]!.text = GetText(i + 1);
    }

    /// <summary>
    /// Only flips what is shown: OnClickAllAccess does not read the marks but turns both on itself.
    /// </summary>
    public void OnClickCheckTerms() => imgCheckTerms?.SetActive(!imgCheckTerms.activeSelf);
    public void OnClickCheckPrivacy() => imgCheckPrivacy?.SetActive(!imgCheckPrivacy.activeSelf);
    public void OnClickTos() => Application.OpenURL(BackendManager.Ins.Settings.Get("TermsUrl", ""));
    public void OnClickPrivacy() => Application.OpenURL(BackendManager.Ins.Settings.Get("PrivacyUrl", ""));

    public void OnClickAllAccess()
    {
        imgCheckTerms?.SetActive(true);
        imgCheckPrivacy?.SetActive(true);
        var user = UserManager.Ins;
        // Consent is recorded before the signal goes out, so a subscriber that looks at isTos
        // finds it set; the popup closes only after the signal.
        user.isTos = true;
        if (user.isTos) param?.subAccess.OnNext(0);
        CloseSelf();
        Log.Info("isTos: " + (user.isTos ? "True" : "False"));
    }

    /// <summary>
    /// Declining ends the game instead of closing the popup, so this button gives no way on without
    /// consent.
    /// </summary>
    public void OnClickClose() => Application.Quit();

    /// <summary>
    /// Builds one document row and returns its mark and label for Template to store, since Start
    /// needs both. The two handlers get the popup as their argument, which lets callers pass static
    /// lambdas.
    /// </summary>
    private static (GameObject check, Text label) Row(RectTransform panel, string name, float y, PopupBoxToS popup, Action<PopupBoxToS> check, Action<PopupBoxToS> open)
    {
        var rt = UiKit.Node(panel, name, Anchor.Top, new Vector2(0, y), new Vector2(440, 64));
        UiKit.Image(rt, "UI/Card", Color.white);
        var box = UiKit.Node(rt, "btCheck", Anchor.Left, new Vector2(34, 0), new Vector2(44, 44));
        var boxImg = UiKit.Image(box, "UI/Field", Color.white, raycast: true);
        var bt = box.gameObject.AddComponent<Button>();
        bt.targetGraphic = boxImg;
        bt.onClick.AddPersistentListener(popup, check);
        var mark = UiKit.Image(box, "imgCheck", "Icon/Check", Color.white, Anchor.Center, Vector2.Zero, new Vector2(36, 36));
        mark.preserveAspect = true;
        var label = UiKit.Label(rt, "txLabel", "", 18, Palette.Brown, Anchor.Left, new Vector2(200, 0), new Vector2(260, 56), TextAnchor.MiddleLeft);
        // The consent lines are long, so the text may shrink to fit its box, with 18 as the upper
        // limit.
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = 18;
        var view = UiKit.Button(rt, "btView", "›", Palette.Blue, Anchor.Right, new Vector2(-30, 0), new Vector2(44, 44), 28);
        view.onClick.AddPersistentListener(popup, open);
        return (mark.gameObject, label);
    }

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxToS>(PopupBoxType.PopupBoxToS, new Vector2(480, 560), "");
        // The frame is made with an empty title; its label is looked up by path so that Start can
        // fill it in the player's language.
        popup.txTitle = panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>();
        UiKit.Image(panel, "Logo", "Logo/Title", Color.white, Anchor.Top, new Vector2(0, -140), new Vector2(220, 110)).preserveAspect = true;
        popup.txDesc = UiStyle.Body(panel, "txDesc", "", 200, 60, 20);
        (popup.imgCheckTerms, popup.txTerms) = Row(panel, "Terms", -300, popup, static p => p.OnClickCheckTerms(), static p => p.OnClickTos());
        (popup.imgCheckPrivacy, popup.txPrivacy) = Row(panel, "Privacy", -372, popup, static p => p.OnClickCheckPrivacy(), static p => p.OnClickPrivacy());
        var cancel = UiStyle.BottomButton(panel, "btCancel", "", UiStyle.Cancel, -120, 170);
        cancel.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        popup.txCancel = cancel.transform.Find("Text")!.gameObject.GetComponent<Text>();
        var agree = UiStyle.BottomButton(panel, "btAgree", "", UiStyle.Confirm, 95, 240);
        agree.onClick.AddPersistentListener(popup, static p => p.OnClickAllAccess());
        popup.txAgree = agree.transform.Find("Text")!.gameObject.GetComponent<Text>();
        return popup.gameObject;
    }
}
