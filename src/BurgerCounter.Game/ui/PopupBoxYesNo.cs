/*
 * Asks a question with two buttons and reports the answer through one of two subjects. Start fills
 * in the record's texts and wires the buttons, whose handlers ask the manager to close the popup;
 * the answer is sent from Close, which reads clickYes.
 */
namespace BurgerCounter.Game.UI;

/// <summary>A question with two buttons.</summary>
public sealed class PopupBoxYesNo : PopupBoxBase
{
    [NonSerialized] public PopupBoxYesNoParam? param;
    public Text? title;
    public Text? desc;
    public Text? txYesName;
    public Text? txNoName;
    public Button? btYes;
    public Button? btNo;
    public bool clickYes;

    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxYesNoParam;

    protected override void Start()
    {
        if (param != null)
        {
            if (title != null) title.text = param.Title;
            if (desc != null) desc.text = param.Desc;
            if (txYesName != null) txYesName.text = param.btYesName;
            if (txNoName != null) txNoName.text = param.btNoName;
            if (param.destructive && btYes?.targetGraphic != null) btYes.targetGraphic.color = UiStyle.Danger;
        }
        // The flag must be set before CloseSelf, because Close reads it to choose the subject; the
        // other order would report no.
        btYes?.OnClickAsObservable().Subscribe(_ => { clickYes = true; CloseSelf(); }).AddTo(this);
        btNo?.OnClickAsObservable().Subscribe(_ => CloseSelf()).AddTo(this);
    }

    public override void Close()
    {
        // Without a record there is no subject to fire. With one, anything but the yes button,
        // such as Esc, counts as no.
        if (param == null) return;
        if (clickYes) param.subjectYes.OnNext(0);
        else param.subjectNo.OnNext(0);
    }

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxYesNo>(PopupBoxType.PopupBoxYesNo, new Vector2(480, 420), "");
        popup.title = panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>();
        popup.desc = UiStyle.Body(panel, "txDesc", "", 100, 190);
        popup.btNo = UiStyle.BottomButton(panel, "btNo", "", UiStyle.Cancel, -110, 200);
        popup.btYes = UiStyle.BottomButton(panel, "btYes", "", UiStyle.Confirm, 110, 200);
        // This relies on BottomButton having attached the sound component.
        popup.btNo.GetComponent<AudioClickSound>()!.audioSound = EAudioSFX.BackClick;
        popup.txNoName = popup.btNo.transform.Find("Text")!.gameObject.GetComponent<Text>();
        popup.txYesName = popup.btYes.transform.Find("Text")!.gameObject.GetComponent<Text>();
        return popup.gameObject;
    }
}
