/*
 * Drives the console as operators do and checks each change from the other side, through a game
 * client, the service's own console object or the audit log. Start skips or starts a console of
 * the asked kind, Player signs a new guest in to it, and ConsoleBrowser opens the operator's tab.
 * The first test walks an owner through the pages in one long session whose steps build on each
 * other. The second checks what visitors, viewers and posts without a token are refused, and the
 * third checks the cookies with plain HTTP.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace BurgerCounter.Console.Tests;

/// <summary>
/// The operator console in a real browser, end to end: on the standalone server (PostgreSQL and Redis) and on the
/// embedded service's console (a SQLite file). Each page is looked at (a screenshot) and checked with axe.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class ConsoleTests(BrowserFixture browser, ITestOutputHelper output)
{
    /// <summary>
    /// Appended to "/console", so the empty entry is the overview. The list is only visited signed
    /// out, where each address must lead to the sign-in whether or not player 1 exists.
    /// </summary>
    private static readonly string[] Pages = ["", "/Status", "/Players", "/Player/1", "/Mail", "/Coupons", "/Leaderboards", "/Content", "/Audit"];

    /// <summary>
    /// Every test gets its console here. Skip.If ends the test by throwing, so nothing is started
    /// when the browser is missing; a missing server backend skips the server case alone and the
    /// embedded one still runs.
    /// </summary>
    private async Task<ConsoleUnderTest> Start(string kind)
    {
        Skip.If(browser.SkipReason is not null, browser.SkipReason);
        Skip.If(kind == ConsoleUnderTest.Server && ConsoleUnderTest.ServerSkipReason is not null, ConsoleUnderTest.ServerSkipReason);
        return await ConsoleUnderTest.Start(kind);
    }

    /// <summary>
    /// The server is reached over HTTP and the embedded service by direct calls to its handler.
    /// Each client gets its own guest id store, so each one signs in as a different guest.
    /// </summary>
    private static BackendClient Game(ConsoleUnderTest c) => c.Kind == ConsoleUnderTest.Server
        ? new BackendClient(new HttpTransport(c.Url), new MemoryGuestIdStore())
        : new BackendClient(new InProcessTransport(c.Service.Handle), new MemoryGuestIdStore());

    /// <summary>
    /// The sign-in comes first because the nickname belongs to the signed-in guest; a failure in
    /// either step stops the test here and not at some later page.
    /// </summary>
    private static BackendClient Player(ConsoleUnderTest c, string nickname)
    {
        var game = Game(c);
        Assert.True(game.GuestSignIn().IsSuccess);
        Assert.True(game.CreateNickname(nickname).IsSuccess);
        return game;
    }

    /// <summary>
    /// A reply without a body or without the field throws, which fails the test at that call.
    /// </summary>
    private static string Str(BackendReply reply, string name) => reply.Body![name]!.GetValue<string>();

    /// <summary>
    /// The order of the steps matters: the saves and seeded scores must exist before the pages that
    /// show them, the player is deleted only after the last step that needs it, and the audit check
    /// comes after every change.
    /// </summary>
    [SkippableTheory]
    [InlineData(ConsoleUnderTest.Server)]
    [InlineData(ConsoleUnderTest.Embedded)]
    public async Task An_owner_uses_every_page_and_every_action(string kind)
    {
        await using var c = await Start(kind);
        c.AdminCommand("operator-add boss --role owner");
        var chef = Player(c, "ChefAnna");
        // Saves, as the game makes them, for the overview's figures and the player's records.
        Assert.True(chef.InsertRow("GoodsInfo", new JsonObject { ["Gold"] = 1200, ["FreeDia"] = 30 }).IsSuccess);
        Assert.True(chef.InsertRow("StageData", new JsonObject { ["Stars"] = new JsonObject { ["D1"] = 3, ["D2"] = 1 } }).IsSuccess);
        // Made under an acceptable nickname first, because Player asserts that the game takes it;
        // the SQL below then puts the script text in its place.
        Player(c, "Scripted1");
        // A nickname the game's rules would refuse, as an older database or another tool may hold it.
        c.Sql("UPDATE accounts SET nickname = $1, nickname_key = $2 WHERE nickname = 'Scripted1'", "<script>alert(1)</script>", "<script>alert(1)</script>");
        // The scores 9000 and 7000 fix the order the leaderboard steps rely on: Rival1 first,
        // Rival2 second.
        c.AdminCommand("seed-player Rival1 --score StatScoreAll:9000 --score StageStarCount:12");
        c.AdminCommand("seed-player Rival2 --score StatScoreAll:7000");
        await using var b = await ConsoleBrowser.Open(browser, c, output);

        await b.SignIn("boss", "not the password");
        Assert.Equal("The name or the password is wrong.", await b.Error());
        await b.Look("sign-in");
        await b.SignIn("boss");
        Assert.Equal("Overview", await b.Heading());
        // Compared with the service's own count and not a fixed number, since the players above
        // were made in different ways.
        Assert.Equal(c.Service.Console.Overview().Players.ToString(System.Globalization.CultureInfo.InvariantCulture), await b.Page.Locator("dl.figures dd").First.InnerTextAsync());
        Assert.Equal(3, await b.Page.Locator("svg.chart").CountAsync());
        await b.Look("overview");

        // Status: each change is asked again before it is made.
        await b.Go("/console/Status");
        await b.Page.Locator("input[name=state][value=maintenance]").CheckAsync();
        await b.Page.GetByLabel("Message players see during maintenance").FillAsync("Back at 10:00 UTC");
        await b.Click("Review the change");
        Assert.Contains("maintenance", await b.Page.Locator("form.confirm").InnerTextAsync());
        // Asked through the game client: after the review step players must still see the running
        // state.
        Assert.Equal("0", Str(chef.GetServerStatus(), "serverStatus"));
        await b.Look("status-confirm");
        await b.Click("Yes, do it");
        Assert.Equal("The status was changed.", await b.Note());
        var status = chef.GetServerStatus();
        // "1" is what the game receives for maintenance, together with the message typed in the
        // form.
        Assert.Equal(("1", "Back at 10:00 UTC"), (Str(status, "serverStatus"), Str(status, "message")));
        await b.Page.GetByLabel("Version (for example 1.2.0)").FillAsync("1.4.0");
        // The value "2" is the one StatusModel turns into kind 2, the required update.
        await b.Page.GetByLabel("Update", new() { Exact = true }).SelectOptionAsync("2");
        // Both forms on this page have a button with this name and Click would take the first, the
        // state form's, so the form is picked by its heading.
        await b.ClickIn("Change the app version", "Review the change");
        await b.Click("Yes, do it");
        Assert.Equal("1.4.0", Str(chef.GetLatestVersion(), "version"));
        await b.Look("status");
        // Back to running before the player's mail, sign-in and coupon calls further down.
        await b.Page.Locator("input[name=state][value=running]").CheckAsync();
        await b.Click("Review the change");
        await b.Click("Yes, do it");
        Assert.Equal("0", Str(chef.GetServerStatus(), "serverStatus"));

        // Players: a part of the nickname in any case finds them; the page shows a hostile nickname as text.
        await b.Go("/console/Players");
        await b.Page.GetByLabel("Nickname (part of it), gamer id, row id or number").FillAsync("chef");
        await b.Click("Search");
        Assert.Equal(1, await b.Page.Locator("tbody tr").CountAsync());
        await b.Look("players");
        // Escaped because the angle brackets have to travel inside a query value.
        await b.Go("/console/Players?q=" + Uri.EscapeDataString("<script>"));
        await b.Page.GetByRole(AriaRole.Link, new() { Name = "<script>alert(1)</script>" }).ClickAsync();
        Assert.Equal("Player <script>alert(1)</script>", await b.Heading());
        // Counted inside main only, so a script elsewhere in the page's layout would not disturb
        // the check.
        Assert.Equal(0, await b.Page.Locator("main script").CountAsync());
        // The heading shows the decoded text; this looks at the markup itself, where the nickname
        // must stand encoded.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", await b.Page.ContentAsync());

        await b.Go("/console/Players?q=ChefAnna");
        await b.Page.GetByRole(AriaRole.Link, new() { Name = "ChefAnna" }).ClickAsync();
        Assert.Equal("Player ChefAnna", await b.Heading());
        Assert.Contains("1200", await b.Page.Locator("table.record", new() { HasText = "GoodsInfo" }).InnerTextAsync());
        // Kept for the delete step near the end, which returns to this same player.
        var playerUrl = b.Page.Url;
        await b.Page.GetByLabel("Title", new() { Exact = true }).FillAsync("Sorry for the wait");
        await b.Page.Locator("#item0").SelectOptionAsync("FD");
        await b.Page.Locator("#count0").FillAsync("50");
        // One day over the limit of 3650, so the post must be refused.
        await b.Page.GetByLabel("Days it lasts").FillAsync("3651");
        await b.Click("Send");
        Assert.Contains("1 to 3650 days", await b.Error());
        // Item, count and title are entered again, so the second try doesn't depend on what the
        // page kept after the refusal.
        await b.Page.Locator("#item0").SelectOptionAsync("FD");
        await b.Page.Locator("#count0").FillAsync("50");
        await b.Page.GetByLabel("Title", new() { Exact = true }).FillAsync("Sorry for the wait");
        await b.Page.GetByLabel("Days it lasts").FillAsync("30");
        await b.Click("Send");
        Assert.Equal("The post was sent.", await b.Note());
        // Read from the player's own post list, which shows that the mail arrived and not only
        // that the page said so.
        Assert.Equal("Sorry for the wait", chef.GetPostList(0).Body!["postList"]![0]!["title"]!.GetValue<string>());

        await b.Page.GetByLabel("Reason the player will be told").FillAsync("Scores from a modified client");
        await b.Click("Suspend");
        Assert.Equal("The player is suspended.", await b.Note());
        // The client still holds its guest id, so this is the suspended account signing in again;
        // the reply must carry the reason typed by the operator.
        var again = chef.GuestSignIn();
        Assert.Equal(("403", "AccountSuspended", "Scores from a modified client"), (again.StatusCode, again.ErrorCode, again.Message));
        await b.Look("player");
        await b.Click("Lift the suspension");
        Assert.Equal("The suspension is lifted.", await b.Note());
        Assert.True(chef.GuestSignIn().IsSuccess);

        // Mail to everyone, checked as the admin command checks it, then withdrawn before anyone took it.
        await b.Go("/console/Mail");
        await b.Page.GetByLabel("Title", new() { Exact = true }).FillAsync("Weekend gift");
        // Sent with a title but no item, to get the refusal checked on the next line.
        await b.Click("Send");
        Assert.Equal("Pick at least one item and its count.", await b.Error());
        await b.Page.GetByLabel("Title", new() { Exact = true }).FillAsync("Weekend gift");
        await b.Page.Locator("#item0").SelectOptionAsync("TK");
        await b.Page.Locator("#count0").FillAsync("3");
        await b.Page.Locator("#item1").SelectOptionAsync("GD");
        await b.Page.Locator("#count1").FillAsync("500");
        await b.Click("Send");
        Assert.Equal("The post was sent.", await b.Note());
        var row = b.Page.Locator("tbody tr", new() { HasText = "Weekend gift" });
        // The two item rows of the form end up in one post, listed as "TK:3, GD:500".
        Assert.Contains("TK:3, GD:500", await row.InnerTextAsync());
        await b.Look("mail");
        // The button's accessible name includes the post's title, which picks the right row
        // however many posts there are.
        await b.Page.GetByRole(AriaRole.Button, new() { Name = "Withdraw the post Weekend gift" }).ClickAsync();
        Assert.Equal("The post was withdrawn.", await b.Note());
        Assert.Equal(0, await b.Page.Locator("tbody tr", new() { HasText = "Weekend gift" }).CountAsync());
        Assert.DoesNotContain("Weekend gift", chef.GetPostList(0).Body!.ToJsonString());

        // Coupons: made, used by a player (counted), disabled (refused).
        await b.Go("/console/Coupons");
        // The space in the code is the mistake under test; item and count are valid, so nothing
        // else should be refused.
        await b.Page.GetByLabel("Code", new() { Exact = true }).FillAsync("SPRING 26");
        await b.Page.Locator("#item0").SelectOptionAsync("GD");
        await b.Page.Locator("#count0").FillAsync("500");
        await b.Click("Make the coupon");
        Assert.Contains("without spaces", await b.Error());
        await b.Page.GetByLabel("Code", new() { Exact = true }).FillAsync("SPRING26");
        await b.Page.Locator("#item0").SelectOptionAsync("GD");
        await b.Page.Locator("#count0").FillAsync("500");
        await b.Page.GetByLabel("Uses in all").FillAsync("10");
        await b.Page.GetByLabel("Days it lasts").FillAsync("30");
        await b.Click("Make the coupon");
        Assert.Equal("The coupon SPRING26 was made.", await b.Note());
        Assert.True(chef.UseCoupon("SPRING26").IsSuccess);
        // The page is loaded again because the player used the coupon after it was drawn; one use
        // out of ten must show as "1 / 10".
        await b.Go("/console/Coupons");
        Assert.Contains("1 / 10", await b.Page.Locator("tbody tr", new() { HasText = "SPRING26" }).InnerTextAsync());
        await b.Look("coupons");
        await b.Page.GetByRole(AriaRole.Button, new() { Name = "Disable the coupon SPRING26" }).ClickAsync();
        Assert.Equal("The coupon SPRING26 is disabled.", await b.Note());
        // A new player tries it, because ChefAnna has used this code already and could be refused
        // for that reason instead.
        Assert.Equal("CouponDisabled", Player(c, "Latecomer").UseCoupon("SPRING26").ErrorCode);

        // Leaderboards: a board page, a player's rank, an entry removed, a month closed.
        await b.Go("/console/Leaderboards");
        await b.Page.GetByLabel("Board", new() { Exact = true }).SelectOptionAsync(new SelectOptionValue { Label = "StatScoreAll (all time)" });
        // Typed in lower case on purpose: the answer must still find Rival2 and show the nickname
        // as it is stored.
        await b.Page.GetByLabel("A player's rank (nickname)").FillAsync("rival2");
        await b.Click("Show");
        Assert.Contains("Rival2 is ranked 2", await b.Page.Locator("p[role=status]").InnerTextAsync());
        // The first column holds the ranks, so this also proves that the board has exactly two
        // entries.
        Assert.Equal(["1", "2"], await b.Page.Locator("tbody tr td:first-child").AllInnerTextsAsync());
        await b.Look("leaderboards");
        await b.Page.GetByRole(AriaRole.Button, new() { Name = "Remove the entry of Rival1" }).ClickAsync();
        Assert.Equal("The entry was removed.", await b.Note());
        // With Rival1's entry gone, Rival2 must move up to the first row.
        Assert.Equal("Rival2", await b.Page.Locator("tbody tr td:nth-child(2)").First.InnerTextAsync());
        await b.Click("Close the month and post the rewards");
        Assert.Equal("The month was closed.", await b.Note());
        Assert.Contains("StatScoreMonth", await b.Page.Locator("pre").InnerTextAsync());

        // Content: a shipped file that differs shows row by row until it is published.
        var file = Path.Combine(c.DataFolder, "tables", "TipString.json");
        var tips = JsonNode.Parse(File.ReadAllText(file))!.AsArray();
        // Changes one field of the first row on disk only. The published table keeps 5001, so the
        // page must report exactly this one difference.
        tips[0]!["StringID"] = 5002;
        File.WriteAllText(file, tips.ToJsonString());
        await b.Go("/console/Content");
        Assert.Equal("row 1 StringID: 5001 -> 5002", await b.Page.Locator("pre.diff").InnerTextAsync());
        await b.Look("content");
        await b.Click("Publish");
        Assert.Equal("The content was published.", await b.Note());
        // The selector takes the paragraph right after the #diff element, where the page reports
        // that nothing differs.
        Assert.Equal("Every published table is the same as its shipped file.", await b.Page.Locator("#diff + p").InnerTextAsync());

        // Deleting a player asks first.
        await b.Go(playerUrl);
        await b.Click("Delete this player");
        Assert.Contains("ChefAnna", await b.Page.Locator("form.confirm").InnerTextAsync());
        // Found through the confirm form and not by its label, so the click can only land on the
        // confirmation.
        await b.Page.Locator("form.confirm button").ClickAsync();
        Assert.Equal("The player was deleted.", await b.Note());
        // The client's stored guest id no longer leads to an account, so the deletion reached the
        // game and not just the console's list.
        Assert.Equal("GuestNotFound", chef.GuestSignIn().ErrorCode);

        // The audit log holds every change, with who made it; the page shows them and offers nothing to change.
        await b.Go("/console/Audit");
        await b.Look("audit");
        Assert.Equal(0, await b.Page.Locator("main form").CountAsync());
        // Filtered by actor, since entries made by anyone else must not count as the operator's;
        // the set folds repeated actions, such as the status changes, into one.
        var audit = c.Service.Console.Audit(0, 200).Items.Where(e => e.Actor == "boss").Select(e => e.Action).ToHashSet();
        // Superset passes when the log holds at least these actions, so further entries don't
        // break the test, but a change missing from the log does.
        Assert.Superset(new HashSet<string> { "sign-in", "status", "version", "post", "suspend", "unsuspend", "withdraw-post", "coupon", "disable-coupon",
            "remove-entry", "close-month", "publish-tables", "delete-player" }, audit);
        // Before and after are stored as readable text, with the reason as part of the new state.
        var suspend = c.Service.Console.Audit(0, 200).Items.First(e => e.Action == "suspend");
        Assert.Equal(("active", "suspended: Scores from a modified client"), (suspend.Before, suspend.After));

        // The console in Korean.
        await b.Page.GetByRole(AriaRole.Link, new() { Name = "한국어" }).ClickAsync();
        Assert.Equal("감사 기록", await b.Heading());
        // Another page is opened to show that the language chosen on the audit page stays for the
        // rest of the session.
        await b.Go("/console");
        Assert.Equal("개요", await b.Heading());
        await b.Look("overview-ko");

        // The button is looked up by its Korean label because the console is still in Korean;
        // after this click the pages below are visited without a session.
        await b.Click("로그아웃");
        foreach (var path in Pages)
        {
            await b.Go("/console" + path);
            Assert.Contains("/console/SignIn", b.Page.Url);
        }
    }

    /// <summary>
    /// Goes from no session, to a viewer's, to an owner's without the form token, and ends with the
    /// sign-in limit, because that last step locks the name "boss" out for a while.
    /// </summary>
    [SkippableTheory]
    [InlineData(ConsoleUnderTest.Server)]
    [InlineData(ConsoleUnderTest.Embedded)]
    public async Task Anonymous_visitors_forms_without_their_token_and_viewers_change_nothing(string kind)
    {
        await using var c = await Start(kind);
        c.AdminCommand("operator-add watcher --role viewer");
        c.AdminCommand("operator-add boss --role owner");
        var chef = Player(c, "ChefBruno");
        // Single fails unless exactly one player matches, so the addresses built from this id
        // belong to ChefBruno.
        var id = c.Service.Console.FindPlayers("ChefBruno", 0, 1).Items.Single().Id;
        await using var b = await ConsoleBrowser.Open(browser, c, output);

        // Every page sends an anonymous visitor to the sign-in, and shows nothing of its own.
        foreach (var path in Pages)
        {
            var response = await b.Go("/console" + path);
            Assert.Contains("/console/SignIn", b.Page.Url);
            Assert.Equal("Sign in", await b.Heading());
            // Checks the text of the response as well as the visible page, so data hidden in the
            // markup would be noticed too.
            Assert.DoesNotContain("ChefBruno", await response!.TextAsync());
        }
        // APIRequest shares the tab's cookies but skips the page's forms. The post is already
        // confirmed, so only a refusal can stop the change; 400 and 401 both count as one,
        // whichever check comes first.
        var anonymous = await b.Page.APIRequest.PostAsync("/console/Status?handler=State", new() { Form = Form(b, ("state", "maintenance"), ("confirmed", "yes")) });
        Assert.True(anonymous.Status is 400 or 401, $"anonymous post: {anonymous.Status}");

        // A viewer sees the pages without their change forms, and a change sent anyway (with a valid token) is refused.
        await b.SignIn("watcher");
        Assert.Equal("Overview", await b.Heading());
        await b.Go("/console/Status");
        // Limited to main because the sign-out form outside it remains, and FormToken reads its
        // value from that form.
        Assert.Equal(0, await b.Page.Locator("main form").CountAsync());
        await b.Go($"/console/Player/{id}");
        Assert.Equal(0, await b.Page.Locator("main form").CountAsync());
        await b.Look("player-viewer");
        // A token from the viewer's own page, so the refusals below are caused by the role and not
        // by a missing token.
        var token = await b.FormToken();
        (string Path, (string, string)[] Fields)[] changes =
        [
            ("/console/Status?handler=State", [("state", "maintenance"), ("message", "x"), ("confirmed", "yes")]),
            ("/console/Status?handler=Version", [("version", "9.9.9"), ("type", "2"), ("confirmed", "yes")]),
            ($"/console/Player/{id}?handler=Suspend", [("reason", "viewer")]),
            ($"/console/Player/{id}?handler=Delete", [("confirmed", "yes")]),
            ($"/console/Player/{id}?handler=Mail", [("title", "t"), ("item", "FD"), ("count", "1"), ("days", "7")]),
            ("/console/Mail?handler=Send", [("to", "everyone"), ("title", "t"), ("item", "FD"), ("count", "1"), ("days", "7")]),
            ("/console/Coupons?handler=Create", [("code", "VIEWER"), ("item", "FD"), ("count", "1"), ("perAccount", "1")]),
            ("/console/Content?handler=Publish", []),
            ("/console/Leaderboards?handler=Close", [("month", "")]),
        ];
        foreach (var (path, fields) in changes)
        {
            // Each post has its fields filled in, with the confirmation where one is asked for,
            // plus the token. A 403 is therefore the refusal of the operator, as distinct from the
            // 400 that a missing token gives below.
            var refused = await b.Page.APIRequest.PostAsync(path, new() { Form = Form(b, [.. fields, ("__RequestVerificationToken", token)]) });
            Assert.True(refused.Status == 403, $"{path} as a viewer: {refused.Status}");
        }
        Assert.Equal("0", Str(chef.GetServerStatus(), "serverStatus"));
        // The delete and suspend posts above named this player, so the account must still answer.
        Assert.True(chef.GetUserInfo().IsSuccess);
        // Signing in is the one action a viewer may leave in the log; any other entry would mean
        // that a refused post had run.
        Assert.DoesNotContain(c.Service.Console.Audit(0, 200).Items, e => e.Actor == "watcher" && e.Action != "sign-in");

        // An owner's form without its antiforgery token is refused before anything runs.
        await b.Click("Sign out");
        await b.SignIn("boss");
        var session = (await b.Context.CookiesAsync()).Single(k => k.Name == "bc_console");
        // The session cookie must be hidden from scripts, withheld from requests that come from
        // other sites, and sent only below /console.
        Assert.Equal((true, SameSiteAttribute.Strict, "/console"), (session.HttpOnly, session.SameSite, session.Path));
        // The owner's session goes along with this post and would allow the change; only the token
        // is absent, so 400 has to come from the antiforgery check.
        var forged = await b.Page.APIRequest.PostAsync("/console/Status?handler=State", new() { Form = Form(b, ("state", "maintenance"), ("confirmed", "yes")) });
        Assert.Equal(400, forged.Status);
        Assert.Equal("0", Str(chef.GetServerStatus(), "serverStatus"));

        // Sign-in attempts are limited per name.
        await b.Click("Sign out");
        // Uses up the five attempts a minute that SignInThrottle admits for one name; the
        // successful sign-in as boss above counts as well.
        for (var i = 0; i < 5; i++) await b.SignIn("boss", "wrong password " + i);
        // The right password is sent this time, so the error can only come from the limit and not
        // from the password check.
        await b.SignIn("boss");
        Assert.Equal("Too many sign-in attempts; wait a minute and try again.", await b.Error());
    }

    /// <summary>
    /// Uses an HttpClient and not the browser, because it needs to set a proxy's header itself and
    /// read the raw Set-Cookie line. It still goes through Start, so it skips under the same
    /// conditions as the other tests.
    /// </summary>
    [SkippableFact]
    public async Task Behind_TLS_the_console_cookies_are_secure()
    {
        await using var c = await Start(ConsoleUnderTest.Server);
        using var http = new HttpClient { BaseAddress = c.Url };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/console/SignIn");
        // The proxy in front ended TLS (the server trusts 127.0.0.1 as its proxy here).
        request.Headers.Add("X-Forwarded-Proto", "https");
        using var response = await http.SendAsync(request);
        // The name is matched as it was sent and the line lower-cased afterwards, so the checks
        // below don't depend on how the attributes are capitalised.
        var cookie = response.Headers.GetValues("Set-Cookie").Single(v => v.StartsWith("bc_console_af=", StringComparison.Ordinal)).ToLowerInvariant();
        Assert.Contains("secure", cookie);
        Assert.Contains("samesite=strict", cookie);
        Assert.Contains("httponly", cookie);
        // Single also requires that the header is sent exactly once.
        Assert.Contains("frame-ancestors 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
    }

    /// <summary>
    /// Adds only the fields it is given. A caller that wants the antiforgery token accepted has to
    /// pass it as a field, which is how the posts without one are made.
    /// </summary>
    private static IFormData Form(ConsoleBrowser b, params (string Name, string Value)[] fields)
    {
        var form = b.Page.APIRequest.CreateFormData();
        foreach (var (name, value) in fields) form.Append(name, value);
        return form;
    }
}
