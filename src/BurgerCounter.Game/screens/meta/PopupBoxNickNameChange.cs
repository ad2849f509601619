using System.Text;
using System.Text.RegularExpressions;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>Creating the nickname at the first login (no way out) or changing it later.</summary>
public sealed partial class PopupBoxNickNameChange : PopupBoxBase
{
    public InputField? inputFieldNickName;
    public Text? txNotice;
    public Button? btCancel;
    public RectTransform? btApply;
    public int NICKNAME_MIN_SIZE = 4;
    public int NICKNAME_MAX_SIZE = 15;

    [GeneratedRegex("^[가-힣0-9a-zA-Z_\\-]*$")]
    private static partial Regex Allowed();

    public enum Verdict { TooLong, TooShort, NotAllowed, Ok }

    /// <summary>The nickname rule: more than the minimum and fewer than the maximum UTF-8 bytes, of allowed characters only.</summary>
    public static Verdict Check(string text, int min, int max)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        if (n >= max) return Verdict.TooLong;
        if (n > min && text.Length > 0 && text != " ") return Allowed().IsMatch(text) ? Verdict.Ok : Verdict.NotAllowed;
        return Verdict.TooShort;
    }

    /// <summary>
    /// The rule line in characters a player counts: string 137 takes the byte bounds as {0} and {1} and the lengths
    /// they allow as {2} to {3} letters or digits (one byte each) and {4} to {5} Korean syllables (three bytes each).
    /// </summary>
    public static string RuleText(int min, int max)
        => JsonManager.Ins.Format(GameStrings.NicknameRule, min, max, min + 1, max - 1, min / 3 + 1, (max - 1) / 3);

    protected override void Start()
    {
        if (txNotice != null) txNotice.text = RuleText(NICKNAME_MIN_SIZE, NICKNAME_MAX_SIZE);
        // A character the fonts cannot draw (an emoji) is refused as it is typed, with the rule's message.
        inputFieldNickName?.onCharacterRefused.AddListener(_ => Notice(GameStrings.NicknameCharacters));
        BackendManager.Ins.OnNickNameChange.Subscribe(ok =>
        {
            if (ok) CloseSelf();
            else if (txNotice != null) txNotice.text = JsonManager.Ins.GetString(GameStrings.NicknameRefused);
        }).AddTo(this);
        if (string.IsNullOrEmpty(UserManager.Ins.userNickName) && btCancel != null)
        {
            btCancel.gameObject.SetActive(false);
            if (btApply != null) btApply.anchoredPosition = new Vector2(0, btApply.anchoredPosition.Y);
        }
        inputFieldNickName?.ActivateInputField();
    }

    public void OnClickApply()
    {
        var text = inputFieldNickName?.text ?? "";
        switch (Check(text, NICKNAME_MIN_SIZE, NICKNAME_MAX_SIZE))
        {
            case Verdict.TooLong: Notice(GameStrings.NicknameTooLong); break;
            case Verdict.TooShort: Notice(GameStrings.NicknameTooShort); break;
            case Verdict.NotAllowed: Notice(GameStrings.NicknameCharacters); break;
            default:
                if (string.IsNullOrEmpty(UserManager.Ins.userNickName)) BackendManager.Ins.NickNameCreate(text);
                else BackendManager.Ins.NickNameChange(text);
                break;
        }
    }

    private void Notice(int id)
    {
        if (txNotice != null) txNotice.text = JsonManager.Ins.GetString(id);
    }

    public void OnClickClose() => CloseSelf();

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxNickNameChange>(PopupBoxType.PopupBoxNickNameChange, new Vector2(480, 440), GameStrings.ChangeNickname);
        popup.inputFieldNickName = UiKit.Input(panel, "inputFieldNickName", "", Anchor.Top, new Vector2(0, -140), new Vector2(400, 68), 28);
        popup.inputFieldNickName.characterLimit = 20;
        UiStyle.Localized(popup.inputFieldNickName.placeholder!.GetComponent<Text>()!, GameStrings.NicknameHint);
        popup.txNotice = UiStyle.Body(panel, "txNotice", "", 190, 80, 20);
        popup.txNotice.color = Palette.BrownSoft;
        var cancel = UiStyle.LocalizedButton(panel, "btCancel", GameStrings.Cancel, UiStyle.Cancel, Anchor.Bottom, new Vector2(-105, UiStyle.Margin + 42), new Vector2(200, 84));
        cancel.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        popup.btCancel = cancel;
        var apply = UiStyle.LocalizedButton(panel, "btApply", GameStrings.Ok, UiStyle.Confirm, Anchor.Bottom, new Vector2(105, UiStyle.Margin + 42), new Vector2(200, 84));
        apply.onClick.AddPersistentListener(popup, static p => p.OnClickApply());
        popup.btApply = (RectTransform)apply.transform;
        return popup.gameObject;
    }
}
