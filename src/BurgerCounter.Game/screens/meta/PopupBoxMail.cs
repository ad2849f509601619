/*
 * Shows two tabs over the backend's two post lists and asks the backend to take posts. Start
 * subscribes first and then calls GetPost; each reply redraws the current tab and refreshes the
 * badges. A take, whether it succeeds or is refused, leads to another GetPost, so the rows follow
 * the backend's lists and are not edited here. AllReceive works on the current tab only.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>
/// The mailbox: operator posts and ranking reward posts in two tabs, taken one at a time or all at once.
/// Every take is credited by the backend synchronisation, after which the posts are downloaded again.
/// </summary>
public sealed class PopupBoxMail : PopupBoxBase
{
    public RecycledList<PMailData>? mailScrollView;
    public List<UIMailTabButton> uiMailTabButtons = new();
    /// <summary>
    /// Start opens on this tab, and each download redraws it, so the player stays on the chosen tab
    /// after taking a post.
    /// </summary>
    public EMailType currentMailType = EMailType.Admin;
    public Button? btAllReceive;

    protected override void Start()
    {
        var user = UserManager.Ins;
        var backend = BackendManager.Ins;
        user.LoadingSetActive(true, 0.5f, 10, true);
        // The handlers are set up before GetPost is called at the end of Start, so even a reply
        // that comes at once is handled.
        backend.OnGetPost.Subscribe(_ =>
        {
            user.LoadingSetActive(false, 0.5f, 10, true);
            OnClickTabButton(currentMailType);
            // The tabs' badges follow what is still waiting.
            NotifyManager.Ins.InitNotify(ENotifyType.Mail);
        }).AddTo(this);
        foreach (var tab in uiMailTabButtons)
        {
            var type = tab.eMailType;
            tab.btMail?.OnClickAsObservable().Subscribe(_ => OnClickTabButton(type)).AddTo(this);
        }
        // The new download also ends the loading state that AllReceive turns on, since the
        // OnGetPost handler is where it is turned off. The refusal handler below calls GetPost
        // too, so that path ends the same way.
        backend.OnReceivePostItem.Subscribe(_ => backend.GetPost()).AddTo(this);
        backend.OnPostItemsTaken.Subscribe(taken => RewardFly.Show(taken)).AddTo(this);
        // A refused take says why and shows the posts as the service now holds them.
        backend.OnReceivePostItemFailed.Subscribe(reply =>
        {
            ErrorPresenter.Toast(reply, GameStrings.MailClaimFailed);
            backend.GetPost();
        }).AddTo(this);
        // Shows the posts already held while the download is under way; the reply then draws the
        // tab again.
        OnClickTabButton(currentMailType);
        backend.GetPost();
    }

    /// <summary>
    /// Any type other than Rank gets the operator posts, the same split AllReceive makes.
    /// </summary>
    private List<PMailData> ListOf(EMailType type) => type == EMailType.Rank ? BackendManager.Ins.mailDatas_ranks : BackendManager.Ins.mailDatas_admins;

    public void OnClickTabButton(EMailType type)
    {
        currentMailType = type;
        var posts = ListOf(type);
        // The view gets its own copy, so a change to the backend's list does not shift the rows on
        // screen before the next redraw.
        mailScrollView?.SetListItems(new List<PMailData>(posts), static (UIMailContent row, PMailData post) => row.InitData(post));
        foreach (var tab in uiMailTabButtons) UiStyle.SetCurrentTab(tab.btMail, tab.eMailType == type);
        // Nothing to take on an empty tab.
        if (btAllReceive != null) btAllReceive.interactable = posts.Count > 0;
    }

    public void AllReceive()
    {
        var backend = BackendManager.Ins;
        int kind;
        if (currentMailType == EMailType.Rank)
        {
            // An empty list returns before the badge is cleared and the loading state turned on,
            // so no request goes out for nothing.
            if (backend.mailDatas_ranks.Count == 0) return;
            // The badge goes out at once without waiting for the reply; the InitNotify call after
            // the next download sets it from the posts that remain.
            NotifyManager.Ins.SetNotifyType(ENotifyType.Mail_Rank, false);
            kind = PostKind.Rank;
        }
        else
        {
            if (backend.mailDatas_admins.Count == 0) return;
            NotifyManager.Ins.SetNotifyType(ENotifyType.Mail_Admin, false);
            kind = PostKind.Admin;
        }
        // Stays on until the posts have been downloaded again, not just until the take is
        // answered.
        UserManager.Ins.LoadingSetActive(true, 0.5f, 10, true);
        backend.ReceivePostItemAll(kind);
    }

    public void OnClickClose() => CloseSelf();

    public override void Close() => NotifyManager.Ins.InitNotify(ENotifyType.Mail);

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxMail>(PopupBoxType.PopupBoxMail, new Vector2(520, 880), GameStrings.Mailbox);
        UiStyle.CloseButton(panel).onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        (EMailType type, int label, ENotifyType badge, float x)[] tabs =
        {
            (EMailType.Admin, GameStrings.MailNotices, ENotifyType.Mail_Admin, -118),
            (EMailType.Rank, GameStrings.MailRankRewards, ENotifyType.Mail_Rank, 118),
        };
        foreach (var t in tabs)
        {
            var bt = UiStyle.TabButton(panel, "bt" + t.type, t.label, Anchor.Top, new Vector2(t.x, -124), new Vector2(224, 64));
            UINotifyObject.Attach(bt.transform, t.badge);
            popup.uiMailTabButtons.Add(new UIMailTabButton { eMailType = t.type, btMail = bt });
        }

        // Centred at -474 with a height of 604, the list runs from -172 to -776, between the tabs
        // and the button at the bottom.
        var view = UiKit.VerticalList(panel, "svMail", Anchor.Top, new Vector2(0, -474), new Vector2(496, 604), 8, new RectOffset(8, 8, 4, 8));
        var content = view.content!;
        var list = view.gameObject.AddComponent<RecycledList<PMailData>>();
        // Rows are named by their place in the list, so scripts can reach them by path.
        list.rowName = "Mail";
        list.m_scrollRect = view;
        list.m_element = UIMailContent.BuildRow(content);
        list.m_emptyObject = UiStyle.EmptyNote(view.transform, GameStrings.MailboxEmpty);
        popup.mailScrollView = list;

        var all = UiStyle.LocalizedButton(panel, "btAllReceive", GameStrings.ClaimAll, UiStyle.Primary, Anchor.Bottom, new Vector2(0, UiStyle.Margin + 40), new Vector2(300, 80));
        all.onClick.AddPersistentListener(popup, static p => p.AllReceive());
        popup.btAllReceive = all;
        return popup.gameObject;
    }
}
