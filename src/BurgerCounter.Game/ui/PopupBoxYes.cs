/*
 * Shows a message with one button, which a tap or an optional timer closes through the manager;
 * Start copies the record's texts, and Close, run during that closing, tells the caller.
 */
namespace BurgerCounter.Game.UI;

/// <summary>A message with one button.</summary>
public sealed class PopupBoxYes : PopupBoxBase
{
    [NonSerialized] public PopupBoxYesParam? param;
    public Text? title;
    public Text? desc;
    public Text? btYesName;
    public Button? btYes;

    public override void CopyFrom(PopupBoxBaseParam _param) => param = _param as PopupBoxYesParam;

    protected override void Start()
    {
        if (param != null)
        {
            title!.text = param.Title;
            desc!.text = param.Desc;
            btYesName!.text = param.btYesName;
        }
        btYes?.OnClickAsObservable().Subscribe(_ => CloseSelf()).AddTo(this);
        if (param is { closeAfterSeconds: > 0 }) StartCoroutine(CloseLater(param.closeAfterSeconds));
    }

    private System.Collections.IEnumerator CloseLater(float seconds)
    {
        // Real time keeps running while game time is stopped, so the message also leaves a paused
        // game.
        yield return new WaitForSecondsRealtime(seconds);
        CloseSelf();
    }

    /// <summary>
    /// The subject fires here rather than in the button's handler, so the timer and other ways of
    /// closing reach the caller too.
    /// </summary>
    public override void Close() => param?.subjectYes.OnNext(0);

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxYes>(PopupBoxType.PopupBoxYes, new Vector2(460, 400), "");
        popup.title = panel.Find("TitleBar/txTitle")!.gameObject.GetComponent<Text>();
        popup.desc = UiStyle.Body(panel, "txDesc", "", 100, 170);
        popup.btYes = UiStyle.BottomButton(panel, "btYes", "", UiStyle.Primary, 0, 260);
        popup.btYesName = popup.btYes.transform.Find("Text")!.gameObject.GetComponent<Text>();
        return popup.gameObject;
    }
}
