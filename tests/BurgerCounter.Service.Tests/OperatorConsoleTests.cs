/*
 * Drives the operator console of a service held by a fixture. Operators are made through the admin
 * command, sign in on the console with the shared password, and pass the identity they get back
 * into the calls that change something. The tests then look from three sides: what the console
 * returns, what a player's own call to the same service returns, and what the audit log recorded.
 * The fixture's state lasts for one test, since xUnit builds a new instance of the class for each
 * and disposes it afterwards.
 */
using BurgerCounter.Service.Operator;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

/// <summary>The console's operator interface: named operators, roles, the audit log and the console's own changes.</summary>
public sealed class OperatorConsoleTests : IDisposable
{
    /// <summary>
    /// Its 21 characters lie inside the 10 to 256 that the admin command accepts. Admin hands it
    /// over by default and Operator signs in with it, so both must go on using the same value.
    /// </summary>
    private const string Password = "correct horse battery";
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Hides System.Console inside this class, so Console here means the service's operator console
    /// and not the terminal.
    /// </summary>
    private OperatorConsole Console => _f.Service.Console;

    /// <summary>
    /// Runs the admin command in this process and returns its exit code with the trimmed text it
    /// wrote. The command is cut at single spaces, so no argument may hold a space itself.
    /// </summary>
    private (int Code, string Output) Admin(string command, string? password = Password)
    {
        var output = new StringWriter();
        var code = AdminCli.Run(command.Split(' '), _f.Options, output, _ => null, () => password);
        return (code, output.ToString().Trim());
    }

    /// <summary>
    /// Adds the operator by the admin command, then signs in for the identity that the console's
    /// changes ask for. This leaves an operator-add entry under the key's actor, and a sign-in
    /// entry that Audit filters out.
    /// </summary>
    private OperatorIdentity Operator(string name, string role)
    {
        Assert.Equal(0, Admin($"operator-add {name} --role {role}").Code);
        return Console.SignIn(name, Password)!.Value.Operator;
    }

    /// <summary>
    /// Newest entry first, which is why the tests read the latest change at index 0. Sign-ins are
    /// dropped after the 200 entries are fetched, so they still use up places in that window.
    /// </summary>
    private List<OperatorConsole.AuditEntry> Audit() => [.. Console.Audit(0, 200).Items.Where(e => e.Action != "sign-in")];

    [Fact]
    public void Operators_made_by_the_admin_command_sign_in_and_their_sessions_end_when_removed()
    {
        Assert.Equal(0, Admin("operator-add ana --role owner").Code);
        // A taken name is refused even with another role; the next two calls fail on the
        // password's length and on the role, so bo is never added.
        Assert.Contains("exists", Admin("operator-add ana --role viewer").Output);
        Assert.Contains("10 to 256", Admin("operator-add bo --role viewer", password: "short").Output);
        Assert.Contains("viewer, editor or owner", Admin("operator-add bo --role boss").Output);
        Assert.Contains("ana  owner", Admin("operators").Output);
        // Only the hash is stored.
        Assert.DoesNotContain(Password, _f.Sql(s => s.Text("SELECT password_hash FROM operators WHERE name = 'ana'"))!);

        // A wrong password and an unknown name give the same null, so the caller cannot tell which
        // of the two was wrong.
        Assert.Null(Console.SignIn("ana", "wrong password!"));
        Assert.Null(Console.SignIn("nobody", Password));
        var (who, token) = Console.SignIn("ana", Password)!.Value;
        Assert.Equal(OperatorRole.Owner, who.Role);
        Assert.Equal("ana", Console.Authenticate(token)!.Name);

        // The role is changed while ana's session is open. The same token then yields Viewer, so
        // the role must be looked up at each Authenticate and not fixed at sign-in.
        Assert.Equal(0, Admin("operator-role ana --role viewer").Code);
        Assert.Equal(OperatorRole.Viewer, Console.Authenticate(token)!.Role);
        Console.SignOut(token);
        Assert.Null(Console.Authenticate(token));

        // The first session was ended by SignOut, so a second one is opened to show that removing
        // the operator also ends a session nobody signed out of.
        var second = Console.SignIn("ana", Password)!.Value.Token;
        Assert.Equal(0, Admin("operator-remove ana").Code);
        Assert.Null(Console.Authenticate(second));
        Assert.Equal(["operator-remove", "operator-role", "operator-add"], Audit().Select(e => e.Action).Take(3));
        Assert.All(Audit(), e => Assert.Equal(AuditLog.KeyActor, e.Actor));
    }

    [Fact]
    public void A_suspended_player_cannot_sign_in_and_is_told_why_until_unsuspended()
    {
        var editor = Operator("eve", "editor");
        var player = _f.NewGuest("Suspect1");
        // The search ignores case and takes part of a nickname: "suspect" finds Suspect1.
        var id = Console.FindPlayers("suspect", 0, 20).Items.Single().Id;

        // A reason of spaces counts as none. The refused call suspends nobody: the later suspend
        // entry still has "active" as its state before.
        Assert.Contains("reason", Assert.Throws<OperatorRefusedException>(() => Console.Suspend(editor, id, "  ")).Message);
        Console.Suspend(editor, id, "Cheating on the boards");
        // Suspending ends the open session too, so the old token gets 401, while a new sign-in
        // gets 403 with the operator's reason as its message.
        Refused(_f.Service.GetUserInfo(player.Session), "401");
        var refused = _f.Service.GuestSignIn(player.GuestId);
        Refused(refused, "403", "AccountSuspended");
        Assert.Equal("Cheating on the boards", refused.Message);
        Assert.Equal("Cheating on the boards", Console.Player(id).Player.SuspendedReason);

        Console.Unsuspend(editor, id);
        Ok(_f.Service.GuestSignIn(player.GuestId));
        var audit = Audit();
        // Lifting the suspension keeps the reason in the entry's Before text, so the log still
        // tells why the player had been suspended.
        Assert.Equal(("unsuspend", "suspended: Cheating on the boards", "active"), (audit[0].Action, audit[0].Before, audit[0].After));
        Assert.Equal(("suspend", "active", "eve"), (audit[1].Action, audit[1].Before, audit[1].Actor));
        Assert.Contains("Suspect1", audit[1].Target);
    }

    [Fact]
    public void A_viewer_changes_nothing()
    {
        var viewer = Operator("vic", "viewer");
        _f.NewGuest("Someone1");
        var id = Console.FindPlayers("", 0, 20).Items.First().Id;
        var board = Console.Boards().First();
        // DisableCoupon names a coupon this test never creates, and RemoveEntry a player it wrote
        // no score for. Both must still answer Forbidden, so the role has to be checked before the
        // target is looked up.
        Action[] changes =
        [
            () => Console.SetStatus(viewer, false, "down"),
            () => Console.SetVersion(viewer, "1.2.0", 2),
            () => Console.Suspend(viewer, id, "no"),
            () => Console.DeletePlayer(viewer, id),
            () => Console.SendMail(viewer, "Hi", "", [new ItemGrant("FD", 1)], 7),
            () => Console.CreateCoupon(viewer, "FREE", [new ItemGrant("FD", 1)], 1, null, null),
            () => Console.DisableCoupon(viewer, "FREE"),
            () => Console.RemoveEntry(viewer, board.Uuid, "all", id),
            () => Console.CloseMonth(viewer, null),
            () => Console.PublishContent(viewer),
        ];
        foreach (var change in changes) Assert.Equal("Forbidden", Assert.Throws<OperatorRefusedException>(change).Code);
        // The operator-add entry for vic carries the key's actor and his sign-in is filtered out,
        // so an entry under his own name could only come from one of the refused changes.
        Assert.DoesNotContain(Audit(), e => e.Actor == "vic");
        Assert.True(Console.Status().Running);
    }

    [Fact]
    public void Mail_is_checked_as_the_admin_command_checks_it_and_a_withdrawn_post_cannot_be_taken()
    {
        var editor = Operator("ed", "editor");
        var player = _f.NewGuest("Mailee1");
        var id = Console.FindPlayers("MAILEE", 0, 20).Items.Single().Id;
        (Func<string> Send, string Error)[] bad =
        [
            (() => Console.SendMail(editor, "Hi", "", [new ItemGrant("FD", 1)], 0, id), "1 to 3650 days"),
            (() => Console.SendMail(editor, "Hi", "", [new ItemGrant("FD", 1)], 3651, id), "1 to 3650 days"),
            (() => Console.SendMail(editor, "Hi", "", [new ItemGrant("ZZ", 1)], 7, id), "not in the game's item list"),
            (() => Console.SendMail(editor, "Hi", "", [new ItemGrant("FD", 100001)], 7, id), "1 to 100,000"),
            (() => Console.SendMail(editor, " ", "", [new ItemGrant("FD", 1)], 7, id), "title"),
            (() => Console.SendMail(editor, "Hi", "", [new ItemGrant("FD", 1)], 7, toNickname: "Nobody11"), "No account has the nickname"),
        ];
        foreach (var (send, error) in bad) Assert.Contains(error, Assert.Throws<OperatorRefusedException>(() => send()).Message);

        // 3650 days is the longest term allowed and must pass.
        Console.SendMail(editor, "Sorry", "For the outage", [new ItemGrant("FD", 50), new ItemGrant("TK", 3)], 3650, id);
        var posts = Ok(_f.Service.GetPostList(player.Session, 0)).Body!["postList"]!.AsArray();
        // A single post in the player's list also shows that the refused calls above, five of them
        // addressed to this player, stored nothing.
        Assert.Equal("Sorry", Assert.Single(posts)!["title"]!.GetValue<string>());
        var open = Assert.Single(Console.OpenPosts(0, 20).Items);
        Assert.Equal("FD:50, TK:3", open.Items);

        // The post's InDate is its key on both sides: the console withdraws by it, and the
        // player's ReceivePost with the same value then finds nothing.
        Console.WithdrawPost(editor, open.InDate);
        Assert.Empty(Console.OpenPosts(0, 20).Items);
        Refused(_f.Service.ReceivePost(player.Session, 0, open.InDate), "404");
        Assert.Equal(["withdraw-post", "post"], Audit().Select(e => e.Action).Take(2));
    }

    [Fact]
    public void A_disabled_coupon_is_refused_and_the_list_counts_uses()
    {
        var editor = Operator("cy", "editor");
        var player = _f.NewGuest();
        Assert.Contains("without spaces", Assert.Throws<OperatorRefusedException>(() => Console.CreateCoupon(editor, "A B", [new ItemGrant("FD", 1)], 1, null, 7)).Message);
        Console.CreateCoupon(editor, "SPRING", [new ItemGrant("GD", 500)], 1, 10, 30);
        Ok(_f.Service.UseCoupon(player.Session, "SPRING"));
        var coupon = Assert.Single(Console.Coupons(0, 20).Items);
        // One use is counted out of the 10 given at creation, and the grant is shown as code and
        // count.
        Assert.Equal((1L, (long?)10, "GD:500"), (coupon.Used, coupon.Total, coupon.Items));

        Console.DisableCoupon(editor, "SPRING");
        // A new guest tries the code, so the refusal cannot come from the first player having used
        // it already.
        Refused(_f.Service.UseCoupon(_f.NewGuest().Session, "SPRING"), "410", "CouponDisabled");
        Assert.NotNull(Console.Coupons(0, 20).Items[0].Disabled);
        // Disabling a second time is refused instead of passing silently.
        Assert.Throws<OperatorRefusedException>(() => Console.DisableCoupon(editor, "SPRING"));
    }

    [Fact]
    public void Players_are_found_by_part_of_a_nickname_gamer_id_or_row_id_and_an_entry_can_be_removed()
    {
        var editor = Operator("rm", "editor");
        var a = _f.NewGuest("BunMaster");
        var b = _f.NewGuest("bunny22");
        _f.NewGuest("Other99");
        // WriteScore returns the id of the row it wrote, which the search below accepts in place
        // of a nickname.
        var row = _f.WriteScore(a, "StatScoreAll", "statScoreAll", 900);
        _f.WriteScore(b, "StatScoreAll", "statScoreAll", 500);

        // The account made later comes first. Order by name would put BunMaster ahead, as "bunm"
        // sorts before "bunn".
        Assert.Equal(["bunny22", "BunMaster"], Console.FindPlayers("BUN", 0, 20).Items.Select(p => p.Nickname));
        Assert.Equal("BunMaster", Console.FindPlayers(a.GamerId, 0, 20).Items.Single().Nickname);
        Assert.Equal("BunMaster", Console.FindPlayers(row, 0, 20).Items.Single().Nickname);
        // The percent sign is matched as a plain character; as a SQL wildcard it would find all
        // the accounts.
        Assert.Empty(Console.FindPlayers("%", 0, 20).Items);
        // Skips one account and takes one: Items holds only that page, while Total counts all the
        // matches.
        var page = Console.FindPlayers("", 1, 1);
        Assert.Equal((_f.Sql(s => s.Long("SELECT COUNT(*) FROM accounts"))!.Value, 1), (page.Total, page.Items.Count));

        var board = Console.Boards().Single(x => x.Title == "StatScoreAll");
        var top = Console.BoardPage(board.Uuid, "all", 0, 10).Items;
        Assert.Equal(["BunMaster", "bunny22"], top.Select(l => l.Nickname));
        // Ranks start at 1 with the highest score, so 500 stands second behind 900, and the
        // nickname is matched without regard to case.
        Assert.Equal(2, Console.PlayerRank(board.Uuid, "all", "BUNNY22")!.Rank);
        var detail = Console.Player(top[0].AccountId);
        Assert.Contains(detail.Records, r => r.Table == "RankData" && r.Columns.Any(c => c.Key == "statScoreAll" && c.Value == "900"));
        Assert.Equal(1, detail.Boards.Single(e => e.Board == "StatScoreAll").Rank);

        Console.RemoveEntry(editor, board.Uuid, "all", top[0].AccountId);
        Assert.Equal(["bunny22"], Console.BoardPage(board.Uuid, "all", 0, 10).Items.Select(l => l.Nickname));
        // With the 900 entry gone, bunny22 moves up from rank 2 to 1.
        Assert.Equal(1, Console.PlayerRank(board.Uuid, "all", "bunny22")!.Rank);
        var audit = Audit()[0];
        Assert.Equal(("remove-entry", "score 900"), (audit.Action, audit.Before));
    }

    [Fact]
    public void An_owner_changes_the_status_and_version_and_deletes_a_player()
    {
        var owner = Operator("own", "owner");
        var player = _f.NewGuest("Leaving1");
        Console.SetStatus(owner, false, "Back at 10:00 UTC");
        var status = Ok(_f.Service.GetServerStatus()).Body!;
        Assert.Equal(("1", "Back at 10:00 UTC"), (status["serverStatus"]!.GetValue<string>(), status["message"]!.GetValue<string>()));
        // A version that does not parse is refused with a message that shows the expected form.
        Assert.Contains("1.2.0", Assert.Throws<OperatorRefusedException>(() => Console.SetVersion(owner, "one", 2)).Message);
        Console.SetVersion(owner, "1.3.0", 2);
        // Setting the version leaves the status alone: the service is still marked as not running
        // from the call above.
        Assert.Equal(("1.3.0", (int?)2, false), (Console.Status().Version, Console.Status().VersionType, Console.Status().Running));

        var id = Console.FindPlayers("Leaving1", 0, 20).Items.Single().Id;
        Console.DeletePlayer(owner, id);
        Assert.Empty(Console.FindPlayers("Leaving1", 0, 20).Items);
        Refused(_f.Service.GuestSignIn(player.GuestId), "404");
        Assert.Equal(["delete-player", "version", "status"], Audit().Select(e => e.Action).Take(3));
        // Index 2 is the oldest of the three changes, the status one, whose state before was
        // "running".
        Assert.Equal("running", Audit()[2].Before);
    }

    [Fact]
    public void Content_differences_show_row_by_row_until_published_and_the_overview_counts_activity()
    {
        var owner = Operator("pub", "owner");
        Assert.All(Console.ContentDiff(), d => Assert.Equal("same", d.State));
        // Changes GameType in row 1, keeps row 2 and adds row 3. Row 2 gives no line in the
        // difference, so row 3 comes straight after row 1's. Writing the file alone changes
        // nothing in the service until PublishContent.
        _f.WriteTable("StageData", """[{"Stage":1,"GameType":3,"PosX":0.5},{"Stage":2,"GameType":1,"PosX":-0.25},{"Stage":3,"GameType":1,"PosX":0}]""");
        var diff = Console.ContentDiff().Single(d => d.Name == "StageData");
        Assert.Equal("changed", diff.State);
        Assert.Equal("row 1 GameType: 2 -> 3", diff.Lines[0]);
        Assert.StartsWith("row 3: new in the file", diff.Lines[1]);
        Assert.Contains("StageData: published", Console.PublishContent(owner));
        Assert.Equal("same", Console.ContentDiff().Single(d => d.Name == "StageData").State);

        var client = _f.NewClient();
        Assert.True(client.GuestSignIn().IsSuccess);
        Assert.True(client.InsertRow("GoodsInfo", new System.Text.Json.Nodes.JsonObject { ["Gold"] = 10 }).IsSuccess);
        var overview = Console.Overview();
        // One row was saved, so 0.1 fits an average over ten minutes and not a count for the
        // current one.
        Assert.Equal(0.1, overview.SavesPerMinute);
        // The operator's own sign-in is not counted; only the one player is.
        Assert.Equal((1L, 1L, 1L), (overview.Players, overview.SignedInToday, overview.SignedInThisHour));
        Assert.Equal(1, overview.Minutes.Sum(m => m.SignIns));
    }
}
