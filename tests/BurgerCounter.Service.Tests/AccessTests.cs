/*
 * Checks who may do what: players by session token, row writes by owner, operator commands by key,
 * and that no secret reaches the log. Each test calls the service directly and reads the reply
 * through Ok or Refused, which take the expected status and error code. Many then query the
 * database through _f.Sql, so a refusal is also shown to have written nothing. Expiry is reached
 * by advancing _f.Clock, not by waiting.
 */
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class AccessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// fixture. That is why the tests can count whole tables without filtering.
    /// </summary>
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(null, "NoSession")]
    [InlineData("", "NoSession")]
    [InlineData("forged-token-that-was-never-issued", "InvalidSession")]
    public void Calls_without_a_valid_session_are_refused(string? token, string errorCode)
    {
        // A null or empty token counts as no session; a token that was given but is unknown gets
        // the other code.
        Refused(_f.Service.GetMyRows(token, "UserInfo"), "401", errorCode);
        Refused(_f.Service.InsertRow(token, "GoodsInfo", new JsonObject { ["Gold"] = 1 }), "401", errorCode);
        // Counting the whole table would reveal a row written under any account.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM player_rows")));
    }

    [Fact]
    public void Only_token_hashes_are_stored_and_sessions_expire()
    {
        var p = _f.NewGuest();
        // The raw bytes must find nothing and the hash exactly one row. The zero alone would also
        // pass if nothing had been stored.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM sessions WHERE token_hash = $1", System.Text.Encoding.UTF8.GetBytes(p.Session))));
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM sessions WHERE token_hash = $1", Security.Secrets.Hash(p.Session))));
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM guest_credentials WHERE id_hash = $1", System.Text.Encoding.UTF8.GetBytes(p.GuestId))));
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM guest_credentials WHERE id_hash = $1", Security.Secrets.Hash(p.GuestId))));

        // One second past the lifetime the token is still recognised, so the code is
        // SessionExpired and not InvalidSession.
        _f.Clock.Advance(_f.Options.SessionLifetime + TimeSpan.FromSeconds(1));
        Refused(_f.Service.GetUserInfo(p.Session), "401", "SessionExpired");
    }

    [Fact]
    public void A_session_in_use_slides_on_and_one_left_alone_expires()
    {
        var busy = _f.NewGuest();
        var idle = _f.NewGuest();
        // Three lifetimes of play, with a call every three weeks.
        for (int i = 0; i < 5; i++)
        {
            // Five steps of 21 days make 105 days. Each gap is shorter than the session lifetime,
            // so every call by the busy player arrives in time and extends the session, while the
            // idle one gets no call at all.
            _f.Clock.Advance(TimeSpan.FromDays(21));
            Ok(_f.Service.GetUserInfo(busy.Session));
        }
        Refused(_f.Service.GetUserInfo(idle.Session), "401", "SessionExpired");
        // Use only moves the end forward: one lifetime and a second after the last call, the busy
        // session is refused too.
        _f.Clock.Advance(_f.Options.SessionLifetime + TimeSpan.FromSeconds(1));
        Refused(_f.Service.GetUserInfo(busy.Session), "401", "SessionExpired");
    }

    [Fact]
    public void An_account_reads_and_updates_only_its_own_rows()
    {
        var owner = _f.NewGuest();
        var other = _f.NewGuest();
        // The inDate in the reply is the row's key, which the attempts below aim at.
        var row = Ok(_f.Service.InsertRow(owner.Session, "GoodsInfo", new JsonObject { ["Gold"] = 100 })).Body!["inDate"]!.GetValue<string>();

        Assert.Empty(Ok(_f.Service.GetMyRows(other.Session, "GoodsInfo")).Body!["rows"]!.AsArray());
        // Naming the owner's inDate, or its own, does not let another account touch the row.
        Refused(_f.Service.TransactionWrite(other.Session, [WriteItem.Update("GoodsInfo", row, owner.InDate, new JsonObject { ["Gold"] = 0 })]), "403", "NotOwner");
        // Here the claimed owner matches the session, so only the owner stored with the row can
        // give the mismatch away.
        Refused(_f.Service.TransactionWrite(other.Session, [WriteItem.Update("GoodsInfo", row, other.InDate, new JsonObject { ["Gold"] = 0 })]), "403", "NotOwner");
        // A row that does not exist is answered with 403 as well, not 404.
        Refused(_f.Service.TransactionWrite(owner.Session, [WriteItem.Update("GoodsInfo", "no-such-row", owner.InDate, new JsonObject { ["Gold"] = 0 })]), "403");
        Refused(_f.Service.UpdateRankScore(other.Session, _f.RankUuid("StatScoreAll"), "RankData", row, new JsonObject { ["statScoreAll"] = 1 }), "403");

        // Gold still being 100 shows that none of the refused writes took effect. FlattenRows
        // turns the typed cells into plain JSON first.
        var rows = TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(owner.Session, "GoodsInfo")).Body);
        Assert.Equal(100, rows.Single()!["Gold"]!.GetValue<long>());
    }

    [Fact]
    public void RankData_changes_only_through_insert_row_and_the_score_update()
    {
        var p = _f.NewGuest();
        var rankRow = Ok(_f.Service.InsertRow(p.Session, "RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
        Refused(_f.Service.TransactionWrite(p.Session, [WriteItem.Update("RankData", rankRow, p.InDate, new JsonObject { ["stageStarCount"] = 999 })]), "403", "RankDataReadOnly");
        Refused(_f.Service.TransactionWrite(p.Session, [WriteItem.Insert("RankData", new JsonObject { ["stageStarCount"] = 999 })]), "403", "RankDataReadOnly");
        // The single row shows that the refused insert added nothing, and its 0 that the refused
        // update changed nothing.
        var rows = TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(p.Session, "RankData", 10)).Body);
        Assert.Equal(0, rows.Single()!["stageStarCount"]!.GetValue<long>());
    }

    [Fact]
    public void Operator_commands_need_the_operator_key()
    {
        // The last key is the right one with a character added, which a comparison of the
        // beginning alone would accept.
        foreach (var key in new[] { null, "", "operator-key-for-test", OperatorKey + "x" })
        {
            Refused(_f.Service.Operator.SetStatus(key, running: false), "401", "WrongOperatorKey");
            Refused(_f.Service.Operator.Post(key, "t", "c", [new ItemGrant("FD", 1)]), "401");
            Refused(_f.Service.Operator.CloseMonth(key, "2026-11"), "401");
        }
        Assert.Equal("0", Ok(_f.Service.GetServerStatus()).Body!["serverStatus"]!.GetValue<string>());
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM posts")));

        // This fixture only lends its folder to a second service that is opened without an
        // operator key. Using variables are disposed in reverse order, so the service closes
        // before the fixture whose folder it uses.
        using var noKey = new ServiceFixture();
        using var service = BackendService.Open(new ServiceOptions { DatabasePath = Path.Combine(noKey.Folder, "nokey.db") });
        // A missing or empty key must not match a key that was never configured, so the answer is
        // 503 rather than a pass.
        Refused(service.Operator.SetStatus(null, running: false), "503", "OperatorKeyNotConfigured");
        Refused(service.Operator.SetStatus("", running: false), "503", "OperatorKeyNotConfigured");
    }

    [Fact]
    public void Tokens_ids_and_keys_never_reach_the_log()
    {
        // The provider shares the fixture's clock and identity key, so the service accepts its
        // tokens.
        var idp = new LocalIdentityProvider(IdentityKey, () => _f.Clock.Now);
        var idToken = idp.IssueIdToken("log@example.com");
        // The list grows as each secret comes into being; the calls in between include successes
        // and refusals, since either may write to the log.
        var secrets = new List<string> { OperatorKey, IdentityKey, ReceiptKey, idToken };
        var fed = Ok(_f.Service.FederatedSignIn(idToken, "google")).Body!;
        secrets.Add(fed["sessionToken"]!.GetValue<string>());
        var guest = _f.NewGuest();
        secrets.AddRange([guest.Session, guest.GuestId]);
        Ok(_f.Service.GuestSignIn(guest.GuestId));
        Refused(_f.Service.GetUserInfo("forged"), "401");
        _f.Service.Operator.SetStatus("wrong-key", true);
        Ok(_f.Service.Operator.SetStatus(OperatorKey, true));
        var receipt = new LocalStoreReceiptSigner(ReceiptKey, () => _f.Clock.Now).Sign(ShopProduct, _f.Options.PackageId);
        secrets.Add(receipt);
        Ok(_f.Service.ValidateStoreReceipt(guest.Session, receipt, "ShopUID: 1"));
        Ok(_f.Service.WithdrawAccount(guest.Session, 0));

        // With an empty log the loop below would pass without checking anything.
        Assert.NotEmpty(_f.Logs);
        // The request's text form is checked too, because it would carry the session and the ID
        // token into any message that includes it.
        var request = new BackendRequest(BackendOperations.FederatedSignIn, guest.Session, new JsonObject { ["idToken"] = idToken, ["provider"] = "google" }).ToString();
        Assert.DoesNotContain(idToken, request);
        Assert.DoesNotContain(guest.Session, request);
        foreach (var (_, message) in _f.Logs)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, message);
    }
}
