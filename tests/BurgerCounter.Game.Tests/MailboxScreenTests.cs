/*
 * Checks the mailbox screen against the embedded service: the operator creates posts, the lobby's
 * button opens the list, and taps on a row or on the take-all button credit the goods. The tests
 * post before calling OpenMail, because a list that is already open shows a newer post only after
 * it is fetched again. A take is answered later, so Settle has to run before balances and rows are
 * compared. Expiry and the closing of the month are reached by moving Device, not by waiting.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Game.Tests;

/// <summary>The mailbox from the lobby: posts made by the operator, taken once, the list reloaded.</summary>
public class MailboxScreenTests : LobbyScreenTest
{
    private const string Panel = Bottom + "PopupBoxMail(Clone)/Panel";
    private const string Rows = Panel + "/svMail/Viewport/Content";

    // The boards' scores are written by hand here (the boards and the screen are under test, not the plays):
    // the service takes them without replays, as unverified entries.
    protected override bool RequireReplays => false;

    /// <summary>
    /// Asserts that the service took the post, so a refused one fails here and not later as a
    /// missing row. The title is also how the tests find a row again, so it should differ within a
    /// test.
    /// </summary>
    private void Post(string title, int days, params ItemGrant[] items) =>
        Assert.True(Operator.Post(Key, title, title + " text", items, days: days).IsSuccess);

    private PopupBoxMail OpenMail()
    {
        var mail = OpenFromLobby<PopupBoxMail>("btMail");
        Assert.True(Driver.WaitUntil(() => !LoadingShown, 5), "the mailbox kept its loading overlay");
        Host.Frames(2);
        return mail;
    }

    /// <summary>
    /// Skips inactive rows and rows without mail, so an empty result means that no post is on
    /// screen. Names sort as text, which would put Mail10 before Mail2; the few posts made here
    /// don't reach that.
    /// </summary>
    private List<UIMailContent> ShownRows() =>
        GameObject.FindObjectsOfType<UIMailContent>().Where(r => r.gameObject.activeInHierarchy && r.mailData != null).OrderBy(r => r.gameObject.name).ToList();

    [Fact]
    public void A_post_shows_its_first_item_and_time_left_and_taps_and_a_slow_reply_credit_it_once_then_the_list_reloads()
    {
        Post("Welcome", 7, new ItemGrant("FD", 50), new ItemGrant("TK", 3));
        // Balances are compared as differences, because the lobby's set-up has already claimed a
        // reward.
        int dia = User.goodsInfo._FreeDia, tickets = User.ticketInfo.ticketCount;
        OpenMail();
        var row = ShownRows().Single();
        Assert.Equal("Welcome", row.txTitle!.text);
        Assert.Equal("50", row.txCount!.text);
        Assert.Equal(UIFunctionLib.Ins.GetItemSprite("FD"), row.imgItem!.sprite);
        // Exactly 7, 0, 0 holds only while the clock stands still between post and display; one
        // second less would read 6, 23, 59.
        Assert.Equal(JsonManager.Ins.Format(195, 7, 0, 0), row.txRemain!.text);

        // Replies wait for the pump: with it held, the take's reply is as slow as the test wants.
        var pump = Backend.GetComponent<BackendPump>()!;
        pump.enabled = false;
        try
        {
            Driver.Tap(Rows + "/Mail0/btGet");
            Assert.True(LoadingShown);
            // Goes past the screen to the backend, which refuses a second take of the same kind
            // and inDate while the first is unanswered.
            Backend.ReceivePostItem(PostKind.Admin, row.mailData!.inDate);
            Assert.True(Logged("post: a take of 0:" + row.mailData.inDate + " is already on its way"));
            // The overlay gives up after its limit; a tap while the reply is still out sends nothing.
            Host.Wait(11);
            Assert.False(LoadingShown);
            Driver.Tap(Rows + "/Mail0/btGet");
            Assert.False(LoadingShown);
        }
        finally { pump.enabled = true; }
        // Now the held reply arrives. Two taps and a direct call must add up to a single credit of
        // 50 and 3.
        Settle();
        Assert.Equal(dia + 50, User.goodsInfo._FreeDia);
        Assert.Equal(tickets + 3, User.ticketInfo.ticketCount);
        Assert.Empty(ShownRows());
        Assert.True(Driver.IsActive(Panel + "/svMail/objEmpty"));
        Assert.False(LoadingShown);
        // Credited goods are saved with the take, not left for a later save.
        Assert.Equal(dia + 50, SavedGoods("FreeDia"));

        // A take the service has already answered is refused and says so.
        Backend.ReceivePostItem(PostKind.Admin, row.mailData.inDate);
        Settle();
        Assert.True(Toasted(6314));
        Assert.Equal(dia + 50, User.goodsInfo._FreeDia);
    }

    [Fact]
    public void Take_all_with_an_expired_post_credits_only_the_live_ones_and_clears_the_tab_badge()
    {
        // The amounts differ so that the final sums tell which posts paid: 100 must be missing, 30
        // and 5 must arrive.
        Post("Short", 1, new ItemGrant("GD", 100));
        Post("Long", 7, new ItemGrant("GD", 30));
        Post("Longer", 7, new ItemGrant("FD", 5));
        int gold = User.goodsInfo._Gold, dia = User.goodsInfo._FreeDia;
        var mail = OpenMail();
        Assert.Equal(3, ShownRows().Count);
        Assert.True(NotifyManager.Ins.GetNotifyType(ENotifyType.Mail_Admin));
        Assert.True(Driver.IsActive(Panel + "/btAdmin/imgNotify"));

        // Two days pass the end of the one-day post but not of the seven-day ones. The open list
        // still shows the expired row, so it can be tapped.
        Device = Device.AddDays(2);
        var expired = ShownRows().Single(r => r.mailData!.title == "Short");
        Driver.Tap(UiDriver.PathOf(expired.gameObject) + "/btGet");
        Settle();
        Assert.True(Toasted(6313));
        Assert.Equal(gold, User.goodsInfo._Gold);
        Assert.Equal(new[] { "Long", "Longer" }, ShownRows().Select(r => r.mailData!.title).Order());

        // Posted on day 2 and ending on day 3, it is fetched while live and has expired when the
        // clock reaches day 4. The seven-day posts are still good then.
        Post("Expiring", 1, new ItemGrant("GD", 1000));
        mail.OnClickTabButton(EMailType.Admin);
        Backend.GetPost();
        Settle();
        Device = Device.AddDays(2);
        Assert.Equal(3, ShownRows().Count);
        Driver.Tap(Panel + "/btAllReceive");
        // Checked before Settle: the badge goes out with the tap, not with the reply.
        Assert.False(NotifyManager.Ins.GetNotifyType(ENotifyType.Mail_Admin));
        Settle();
        // Only the 30 is added; neither the 100 refused earlier nor the 1000 that expired in the
        // open list is paid.
        Assert.Equal(gold + 30, User.goodsInfo._Gold);
        Assert.Equal(dia + 5, User.goodsInfo._FreeDia);
        Assert.Empty(ShownRows());
        Assert.False(Driver.IsActive(Panel + "/btAdmin/imgNotify"));
    }

    [Fact]
    public void Time_left_shows_days_hours_and_minutes_then_hours_then_minutes_and_expired()
    {
        // The largest unit that isn't zero picks the text: 195 with days, 196 with hours, 197 with
        // minutes. Fractions are cut, so 59.5 minutes reads 59, and a negative span reads as
        // expired.
        Assert.Equal(JsonManager.Ins.Format(195, 1, 2, 5), UIMailContent.RemainText(new TimeSpan(1, 2, 5, 30)));
        Assert.Equal(JsonManager.Ins.Format(196, 3, 0), UIMailContent.RemainText(TimeSpan.FromHours(3)));
        Assert.Equal(JsonManager.Ins.Format(197, 59), UIMailContent.RemainText(TimeSpan.FromMinutes(59.5)));
        Assert.Equal(JsonManager.Ins.GetString(6311), UIMailContent.RemainText(TimeSpan.FromSeconds(-1)));
    }

    [Fact]
    public void Rank_rewards_arrive_in_their_own_tab_an_empty_tab_takes_nothing_and_closing_recomputes_the_badge()
    {
        // Has to outlive the jump to January, since its badge is checked at the end.
        Post("Notice", 30, new ItemGrant("GD", 10));
        User.rankData.statScoreMonth = 900;
        Backend.RankSaveData(ERankType.StatScoreMonth);
        // The score must have reached the service before the clock enters the new month and the
        // old one is closed.
        Settle();
        Device = new DateTime(2027, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        Assert.True(Operator.CloseMonth(Key).IsSuccess);
        var mail = OpenMail();

        mail.OnClickTabButton(EMailType.Rank);
        Assert.False(Driver.IsInteractable(Panel + "/btRank"));
        Assert.True(Driver.IsInteractable(Panel + "/btAdmin"));
        var reward = ShownRows().Single();
        Assert.Equal(EPostType.Rank, reward.mailData!.postType);
        Assert.Equal("500", reward.txCount!.text);
        int dia = User.goodsInfo._FreeDia;
        Driver.Tap(Panel + "/btAllReceive");
        Settle();
        Assert.Equal(dia + 500, User.goodsInfo._FreeDia);
        Assert.Empty(ShownRows());

        // Nothing left here: no overlay, no call, the other tab's badge stays.
        Assert.True(NotifyManager.Ins.GetNotifyType(ENotifyType.Mail_Admin));
        Assert.False(Driver.IsInteractable(Panel + "/btAllReceive"));
        // Called directly because the button is disabled and a tap would not get to the method.
        mail.AllReceive();
        Assert.False(LoadingShown);
        Assert.True(NotifyManager.Ins.GetNotifyType(ENotifyType.Mail_Admin));

        Driver.Tap(Panel + "/btClose");
        Host.Frames(2);
        // The overall mail badge stays lit for the untaken notice, although the rank badge is out.
        Assert.True(NotifyManager.Ins.GetNotifyType(ENotifyType.Mail));
        Assert.False(NotifyManager.Ins.GetNotifyType(ENotifyType.Mail_Rank));
        Assert.True(Driver.IsActive("Main/Canvas/btMail/imgNotify"));
    }
}
