/*
 * Shows one mailbox post as a row and asks the backend to hand over its items. BuildRow creates
 * the objects and wires the take button, InitData then fills them from a post and remembers it,
 * and OnClickGet works on that remembered post. The row changes nothing in the post or the
 * inventory itself; it just starts the request. InitData has to run before a tap can do anything,
 * since without a post the click returns at once.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Screens.Meta;

/// <summary>One post of the mailbox: title, text, time left, its first item and the button that takes it.</summary>
public sealed class UIMailContent : Component
{
    public Text? txTitle, txDesc, txRemain, txCount;
    public Image? imgItem;
    public GameObject? objItem;
    public Button? btGet;
    /// <summary>
    /// Set by InitData and read by OnClickGet; null until the first fill, which makes the button do
    /// nothing.
    /// </summary>
    [NonSerialized] public PMailData? mailData;

    public void InitData(PMailData post)
    {
        mailData = post;
        if (txTitle != null) txTitle.text = post.title;
        if (txDesc != null) txDesc.text = post.content;
        // A post may carry no item, as a plain message does; the slot is then hidden and items[0]
        // is not touched. With several items, the first one is pictured.
        bool hasItem = post.items.Count > 0;
        objItem?.SetActive(hasItem);
        if (hasItem)
        {
            if (imgItem != null) imgItem.sprite = UIFunctionLib.Ins.GetItemSprite(post.items[0].itemID);
            if (txCount != null) txCount.text = string.Format("{0:#,##0}", post.items[0].itemCount);
        }
        // Measured against the user manager's clock, and used for both the text and the button, so
        // the two agree. The value is taken once per fill and does not count down by itself.
        var left = post.expirationDate - UserManager.Ins.nowTime;
        if (txRemain != null) txRemain.text = RemainText(left);
        // An expired post can no longer be taken; the next download drops it.
        if (btGet != null) btGet.interactable = left > TimeSpan.Zero;
    }

    /// <summary>The time left before a post expires: days, hours and minutes; hours and minutes; or minutes.</summary>
    public static string RemainText(TimeSpan t)
    {
        // The largest unit that is at least one picks the text, and the parts are the span's
        // components, not its totals. For example, 26 hours 5 minutes has TotalDays above 1 and
        // gives 1, 2, 5, while 90 minutes gives 1 and 30.
        var json = JsonManager.Ins;
        if (t <= TimeSpan.Zero) return json.GetString(GameStrings.MailExpired);
        if (t.TotalDays >= 1) return json.Format(GameStrings.MailDaysLeft, t.Days, t.Hours, t.Minutes);
        if (t.TotalHours >= 1) return json.Format(GameStrings.MailHoursLeft, t.Hours, t.Minutes);
        return json.Format(GameStrings.MailMinutesLeft, t.Minutes);
    }

    public void OnClickGet()
    {
        var post = mailData;
        var backend = BackendManager.Ins;
        // A second tap while the same post is still being taken must not send a second request.
        if (post == null || backend.IsTakePending(post)) return;
        UserManager.Ins.LoadingSetActive(true, 0.5f, 10, true);
        backend.ReceivePostItem(BackendManager.PostKindOf(post.postType), post.inDate);
    }

    public static GameObject BuildRow(RectTransform content)
    {
        var rt = UiKit.Node(content, "MailRow", Anchor.TopLeft, Vector2.Zero, new Vector2(480, 132));
        UiKit.Image(rt, "UI/Card", Color.white);
        var row = rt.gameObject.AddComponent<UIMailContent>();
        var (icon, count) = UiStyle.ItemSlot(rt, "objItem", Anchor.Left, new Vector2(58, 0), 84);
        row.objItem = icon.transform.parent!.gameObject;
        // A light tile, so the item stands out on the row's card.
        row.objItem.transform.Find("Back")!.gameObject.GetComponent<Image>()!.sprite = Resources.Load<Sprite>("UI/Field");
        row.imgItem = icon;
        row.txCount = count;
        row.txTitle = UiKit.Label(rt, "txTitle", "", 22, Palette.Brown, Anchor.TopLeft, new Vector2(228, -24), new Vector2(210, 30), TextAnchor.MiddleLeft, bold: true);
        row.txTitle.resizeTextForBestFit = true;
        row.txTitle.resizeTextMinSize = 14;
        row.txDesc = UiKit.Label(rt, "txDesc", "", 17, Palette.BrownSoft, Anchor.TopLeft, new Vector2(228, -64), new Vector2(210, 46), TextAnchor.UpperLeft);
        row.txDesc.resizeTextForBestFit = true;
        row.txDesc.resizeTextMinSize = 12;
        row.txRemain = UiKit.Label(rt, "txRemain", "", 16, Palette.OrangeDark, Anchor.BottomLeft, new Vector2(228, 18), new Vector2(210, 24), TextAnchor.MiddleLeft);
        row.btGet = UiStyle.LocalizedButton(rt, "btGet", GameStrings.Claim, Palette.Green, Anchor.Right, new Vector2(-62, 0), new Vector2(104, 64), 24);
        // The row is handed to the static lambda as its argument, so the lambda captures nothing.
        row.btGet.onClick.AddPersistentListener(row, static r => r.OnClickGet());
        return rt.gameObject;
    }
}
