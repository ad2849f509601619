/*
 * Checks how failed backend replies become text for the player and who shows it. The wording tests
 * hand made-up replies straight to ErrorPresenter, with no sign-in. The others call SignIn first,
 * which puts a FaultyTransport between the client and the embedded service, and then use
 * AnswerEveryCall to force one reply on the calls that follow. AnswerQueuedCalls must run before
 * results are checked, as queued calls report only once they are answered.
 */
using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>One presenter words every failed call: the same reply reads the same, whichever call met it, and the
/// backend's calls report to it instead of showing anything themselves.</summary>
public class ErrorPresenterTests : GameplayTest
{
    /// <summary>
    /// Null until the transport is wrapped during SignIn, so AnswerEveryCall may only be used after
    /// it.
    /// </summary>
    private FaultyTransport? transport;

    public ErrorPresenterTests() : base(withBackend: true)
    {
        LanguageSetting.Current = ELanguage.EN;
    }

    private BackendManager Backend => BackendManager.Ins;

    private void SignIn()
    {
        // The wrapper is set before signing in so that the client is built over it. Before is
        // still unset then, which lets the sign-in itself succeed; open popups are closed
        // afterwards so that tests count only their own.
        Backend.WrapTransport = t => transport = new FaultyTransport(t);
        SignInAndLoad();
        PopupBox.Ins.AllClose();
        Host.Frames(1);
    }

    /// <summary>From now on every call gets this reply.</summary>
    private void AnswerEveryCall(BackendReply reply) => transport!.Before = _ => reply;

    /// <summary>
    /// The code decides before the status: 503 gives two different lines here, one for each code.
    /// SomeProxyFault with 502 gets the server-fault line, while NotAKnownCode with 400 gets the
    /// general one. The server's message shows up in two of these lines, for AccountSuspended and
    /// UnreadableRecord.
    /// </summary>
    [Theory]
    [InlineData("503", BackendClient.TransportError, "", "The game's server does not answer. Check your internet connection and try again.")]
    [InlineData("503", "Maintenance", "down for an hour", "The server is under maintenance.\nPlease come back a little later.")]
    [InlineData("429", "RateLimited", "slow down", "Too many requests in a short time. Please wait a moment and try again.")]
    [InlineData("500", "StorageError", "disk I/O error", "The game's server ran into a problem. Please try again later.")]
    [InlineData("502", "SomeProxyFault", "", "The game's server ran into a problem. Please try again later.")]
    [InlineData("401", "SessionExpired", "", "You have been signed out. Please restart the game to sign in again.")]
    [InlineData("403", "AccountSuspended", "Scores from a modified client", "This account has been suspended by the game's operators.\nReason: Scores from a modified client")]
    [InlineData("409", "VersionConflict", "", "Your other device saved this account first. Please try again.")]
    [InlineData("500", "UnreadableRecord", "bad number", "A record from the server could not be read: bad number\nPlease try again later.")]
    [InlineData("400", "NotAKnownCode", "whatever the server says", "Something went wrong. Please try again later.")]
    public void A_reply_reads_the_line_of_its_code(string status, string code, string message, string line)
    {
        var reply = BackendReply.Fail(status, code, message);
        Assert.Equal(line, ErrorPresenter.Line(reply));
        Assert.Equal($"{code}, {status}", ErrorPresenter.CodeOf(reply));
        // The popup is the same line with its code and operation, never the service's own message.
        var popup = ErrorPresenter.Show(reply, "Op")!;
        Host.Frames(1);
        Assert.Equal($"Error! {line} ({code}, {status}) [Op]", popup.GetComponent<PopupBoxYes>()!.desc!.text);
    }

    [Fact]
    public void A_known_code_wins_over_the_fallback_of_the_action_and_every_listed_line_is_in_both_languages()
    {
        // PostExpired has a line of its own, so the fallback passed in is ignored; PostNotFound
        // has none, so the fallback is used.
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.MailPostExpired), ErrorPresenter.Line(BackendReply.Fail("410", "PostExpired", ""), GameStrings.MailClaimFailed));
        Assert.Equal(JsonManager.Ins.GetString(GameStrings.MailClaimFailed), ErrorPresenter.Line(BackendReply.Fail("404", "PostNotFound", ""), GameStrings.MailClaimFailed));
        foreach (var (code, id) in ErrorPresenter.LinesByCode)
            foreach (var language in new[] { ELanguage.EN, ELanguage.KR })
            {
                LanguageSetting.Current = language;
                var text = JsonManager.Ins.GetString(id);
                // Looking up an unknown ID does not throw but returns a text starting with "string
                // error", so that prefix is what reveals a missing line.
                Assert.False(text.StartsWith("string error", StringComparison.Ordinal) || text.Length == 0, $"{code} has no {language} line ({id})");
            }
    }

    [Fact]
    public void Every_failing_call_shows_the_same_line_for_the_same_reply()
    {
        SignIn();
        var reply = BackendReply.Fail("500", "StorageError", "disk I/O error");
        AnswerEveryCall(reply);
        Backend.LoadData(EGameData.ItemInfo, false);
        Backend.LoadServerJsonInfo(null);
        Assert.False(Backend.SetUserData());
        Assert.False(Backend.GetUserData());
        AnswerQueuedCalls();
        // Sorted because the order in which the popups open is not part of the rule; the expected
        // operation names are listed in the same ordinal order.
        var texts = PopupBox.Ins.activePopupboxs.Select(p => p.GetComponent<PopupBoxYes>()?.desc?.text).OfType<string>().Order(StringComparer.Ordinal).ToList();
        var line = "Error! The game's server ran into a problem. Please try again later. (StorageError, 500)";
        Assert.Equal(new[] { "GetUserData", "LoadData", "LoadServerJsonInfo", "SetUserData" }.Select(op => $"{line} [{op}]"), texts);
    }

    private sealed class Recorder : IBackendFeedback
    {
        public readonly List<BackendNotice> Notices = new();
        public readonly List<bool> Busy = new();
        public void Tell(BackendNotice notice) => Notices.Add(notice);
        /// <summary>
        /// Implemented explicitly because the list above already takes the name Busy.
        /// </summary>
        void IBackendFeedback.Busy(bool waiting) => Busy.Add(waiting);
    }

    [Fact]
    public void The_calls_report_to_the_host_feedback_and_show_nothing_of_their_own()
    {
        SignIn();
        var recorder = new Recorder();
        // Set after the sign-in, so the recorder holds no notices from it.
        Host.Context.Services.Set<IBackendFeedback>(recorder);
        var reply = BackendReply.Fail("500", "ServerError", "boom");
        AnswerEveryCall(reply);

        Backend.LoadData(EGameData.ItemInfo, false);
        UserManager.Ins.goodsInfo.Gold += 10;
        Backend.SaveData();
        Backend.NickNameChange("Another");
        AnswerQueuedCalls();

        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
        Assert.Contains(recorder.Notices, n => n.Kind == BackendNoticeKind.CallFailed && n.Operation == nameof(BackendManager.LoadData) && n.Reply == reply);
        Assert.Contains(recorder.Notices, n => n.Kind == BackendNoticeKind.SaveFailed && n.Reply == reply);
        // Three calls fail, yet the wait is raised and lowered once, and the closing false arrives
        // in spite of the failure.
        Assert.Equal(new[] { true, false }, recorder.Busy);
    }
}
