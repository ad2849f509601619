/*
 * Opens two BackendService instances on one fixture's storage, both in the test process, and
 * checks that they act as one. Most steps race calls through CouponTests.Race, picking the service
 * by the parity of the call's index, then compare the answers with each other or with SQL counts
 * over the shared tables. The board test instead goes step by step, deleting or bypassing the
 * Redis copy between reads. MyRank and Top read ranks through a service; TrueRank works the rank
 * out in SQL, without one.
 */
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>Several service processes on one PostgreSQL and one Redis: what each promises holds across them.</summary>
public sealed class ScaleOutTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    private readonly BackendService _second;

    /// <summary>
    /// The fixture's field initialiser runs before this body, so its options are ready to be reused
    /// here.
    /// </summary>
    public ScaleOutTests() => _second = BackendService.Open(_f.Options);

    public void Dispose()
    {
        // The second service goes first, as it works on storage the fixture owns.
        _second.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Null means the board returned no row for the player; Single fails the test if there is more
    /// than one.
    /// </summary>
    private static long? MyRank(BackendService service, Player p, string uuid)
    {
        var rows = TypedCells.FlattenRows(Ok(service.GetMyRank(p.Session, uuid)).Body);
        return rows.Count == 0 ? null : rows.Single()!["rank"]!.GetValue<long>();
    }

    /// <summary>
    /// Each row becomes rank:nickname:score, such as 1:ChefA:30, so one list comparison checks
    /// order, rank and score together.
    /// </summary>
    private static List<string> Top(BackendService service, Player p, string uuid) =>
        TypedCells.FlattenRows(Ok(service.GetRankList(p.Session, uuid)).Body).Select(r => $"{r!["rank"]}:{r["nickname"]}:{r["score"]}").ToList();

    /// <summary>The rank the database gives: one more than the entries before it.</summary>
    private long TrueRank(Player p, string uuid) => _f.Sql(s => s.Long(
        "SELECT 1 + COUNT(*) FROM rank_entries o, rank_entries m JOIN accounts a ON a.id = m.account_id " +
        "WHERE m.board_id = o.board_id AND m.period = o.period AND a.in_date = $1 AND m.board_id = (SELECT id FROM rank_tables WHERE uuid = $2) " +
        "AND (o.score > m.score OR (o.score = m.score AND o.reached_seq < m.reached_seq))", p.InDate, uuid))!.Value;

    [Fact]
    public void Two_processes_writing_at_once_never_disagree_on_a_rank()
    {
        var uuid = _f.RankUuid("StatScoreAll");
        var players = Enumerable.Range(0, 24).Select(i => _f.NewGuest("scorer" + i)).ToList();
        var rows = players.Select(p => Ok(_f.Service.InsertRow(p.Session, "RankData", new JsonObject { ["statScoreAll"] = 0 })).Body!["inDate"]!.GetValue<string>()).ToList();
        for (var round = 0; round < 3; round++)
        {
            // The lambda captures this copy, because a for variable is shared by all rounds.
            var r = round;
            CouponTests.Race(players.Count, i =>
            {
                var service = i % 2 == 0 ? _f.Service : _second;
                // Twenty-four players share ten possible scores, so ties are certain: players 0
                // and 10 both get 0 in round 0 and 300 in round 1. TrueRank puts the lower
                // reached_seq first among equals, so the order of writes across both services
                // matters.
                return service.UpdateRankScore(players[i].Session, uuid, "RankData", rows[i], new JsonObject { ["statScoreAll"] = (i * 7 + r * 13) % 10 * 100 });
            }).ToList().ForEach(reply => Ok(reply));
            foreach (var p in players)
            {
                // Read after the race has ended, so the expected rank no longer moves while the
                // services are asked.
                var expected = TrueRank(p, uuid);
                Assert.Equal(expected, MyRank(_f.Service, p, uuid));
                Assert.Equal(expected, MyRank(_second, p, uuid));
            }
            Assert.Equal(Top(_f.Service, players[0], uuid), Top(_second, players[0], uuid));
        }
    }

    [Fact]
    public void A_board_copy_that_is_lost_behind_or_from_before_a_purge_is_rebuilt_from_the_database()
    {
        var uuid = _f.RankUuid("StageStarCount");
        var a = _f.NewGuest("ChefA");
        var b = _f.NewGuest("ChefB");
        var c = _f.NewGuest("ChefC");
        var rowA = _f.WriteScore(a, "StageStarCount", "stageStarCount", 30, uuid: uuid);
        _f.WriteScore(b, "StageStarCount", "stageStarCount", 20, uuid: uuid);
        var rowC = _f.WriteScore(c, "StageStarCount", "stageStarCount", 10, uuid: uuid);
        Assert.Equal(3L, MyRank(_second, c, uuid));

        // Lost: Redis restarted empty.
        _f.Storage.DeleteRedisKeys();
        Assert.Equal(3L, MyRank(_second, c, uuid));
        Assert.Equal(["1:ChefA:30", "2:ChefB:20", "3:ChefC:10"], Top(_f.Service, c, uuid));

        // Behind: a process without Redis (or one that died before updating it) wrote a score.
        using (var withoutRedis = BackendService.Open(_f.MakeOptions(_f.Options.DatabasePath!, _f.Storage.WithoutRedis())))
            Ok(withoutRedis.UpdateRankScore(c.Session, uuid, "RankData", rowC, new JsonObject { ["stageStarCount"] = 40 }));
        // C's 40 now beats A's 30; a copy that missed this write would still put C third.
        Assert.Equal(1L, MyRank(_f.Service, c, uuid));
        Assert.Equal(["1:ChefC:40", "2:ChefA:30", "3:ChefB:20"], Top(_second, a, uuid));

        // A purge: the withdrawn account's entry leaves every copy.
        Ok(_f.Service.WithdrawAccount(c.Session, 0));
        // With C's 40 gone, A and B each move up one; a copy still holding it would show A second.
        Assert.Equal(["1:ChefA:30", "2:ChefB:20"], Top(_second, a, uuid));
        Assert.Equal(2L, MyRank(_second, b, uuid));
        Ok(_second.UpdateRankScore(a.Session, uuid, "RankData", rowA, new JsonObject { ["stageStarCount"] = 5 }));
        Assert.Equal(["1:ChefB:20", "2:ChefA:5"], Top(_f.Service, a, uuid));
        // The answers cannot show where they came from, so the log is checked: exactly three
        // builds over all the steps above, and no line telling of an answer from the database.
        Assert.Equal(3, _f.Logs.Count(l => l.Message.StartsWith("leaderboard copy ", StringComparison.Ordinal) && l.Message.Contains(" built: ")));
        Assert.DoesNotContain(_f.Logs, l => l.Message.Contains("answered from the database"));
    }

    [Fact]
    public void Once_only_records_hold_across_processes()
    {
        Ok(_f.Service.Operator.CreateCoupon(OperatorKey, "SHARED", [new ItemGrant("FD", 5)], perAccount: 1, total: 3));
        var p = _f.NewGuest();
        var others = Enumerable.Range(0, 8).Select(_ => _f.NewGuest()).ToList();
        BackendService On(int i) => i % 2 == 0 ? _f.Service : _second;
        // One use per account lets one of p's six tries through. That leaves 2 of the total of 3,
        // so exactly two of the eight other accounts succeed.
        Assert.Equal(1, CouponTests.Race(6, i => On(i).UseCoupon(p.Session, "SHARED")).Count(r => r.IsSuccess));
        Assert.Equal(2, CouponTests.Race(8, i => On(i).UseCoupon(others[i].Session, "SHARED")).Count(r => r.IsSuccess));

        // A receipt goes to one account, and its credit's save settles it once.
        var receipt = new LocalStoreReceiptSigner(ReceiptKey, () => _f.Clock.Now).Sign(ShopProduct, _f.Options.PackageId, "GPA.race", "USD", 0.99m);
        // Even calls claim for p on the first service, odd ones for others[0] on the second. The
        // winner's own repeats may succeed too, but marked as resubmitted, so only one unmarked
        // success is allowed.
        var claims = CouponTests.Race(6, i => On(i).ValidateStoreReceipt((i % 2 == 0 ? p : others[0]).Session, receipt, "ShopUID: 1"));
        Assert.Single(claims, r => r.IsSuccess && !r.Body!["resubmitted"]!.GetValue<bool>());
        // Either account may win the race. Repeating the claim as p succeeds only if p holds the
        // receipt, which tells whose session must do the saves.
        var buyer = _second.ValidateStoreReceipt(p.Session, receipt, "ShopUID: 1").IsSuccess ? p : others[0];
        var saves = CouponTests.Race(6, i => On(i).TransactionWrite(buyer.Session, [WriteItem.Insert("GoodsInfo", new JsonObject { ["CashDia"] = 60 })], ["GPA.race"]));
        // Each save must succeed, yet only one may list the credit as settled; a reply without
        // that field counts as 0.
        Assert.Equal(1, saves.Sum(r => Ok(r).Body!["settled"]?.AsArray().Count ?? 0));

        Ok(_f.Service.Operator.Post(OperatorKey, "gift", "", [new ItemGrant("TK", 1)]));
        var post = Ok(_f.Service.GetPostList(p.Session, 0)).Body!["postList"]![0]!["inDate"]!.GetValue<string>();
        // Calls 0 and 3 take all posts and the rest take this one, so both ways of receiving
        // compete on both services. A call that succeeds with no items is not counted as a take.
        var takes = CouponTests.Race(6, i => i % 3 == 0 ? On(i).ReceiveAllPosts(p.Session, 0) : On(i).ReceivePost(p.Session, 0, post));
        Assert.Equal(1, takes.Count(r => r.IsSuccess && r.Body!["postItems"]!.AsArray().Count > 0));
    }

    [Fact]
    public void Two_processes_closing_the_same_month_at_once_post_each_reward_once()
    {
        _f.Clock.Now = new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Utc);
        var uuid = _f.RankUuid("StatScoreMonth");
        var players = Enumerable.Range(0, 12).Select(i => _f.NewGuest("closer" + i)).ToList();
        // Scores run from 500 down to 489 without ties, so the ranks are fixed as 1 to 12.
        for (var i = 0; i < players.Count; i++) _f.WriteScore(players[i], "StatScoreMonth", "statScoreMonth", 500 - i, uuid: uuid);
        _f.Clock.Now = new DateTime(2027, 1, 1, 0, 5, 0, DateTimeKind.Utc);
        // Small, unequal chunks make the closers take several steps over the twelve entries, with
        // boundaries that do not line up.
        _f.Service.MonthCloser.ChunkSize = 3;
        _second.MonthCloser.ChunkSize = 2;
        // All four calls must report success, so a closer that finds the work already done may not
        // fail.
        CouponTests.Race(4, i => (i % 2 == 0 ? _f.Service : _second).Operator.CloseMonth(OperatorKey, "2026-12")).ToList().ForEach(r => Ok(r));
        var perPlayer = _f.Sql(s => s.Query("SELECT target_account_id, COUNT(*) FROM posts WHERE kind = 2 GROUP BY target_account_id", r => r.GetInt64(1)));
        Assert.Equal(3, perPlayer.Count); // ranks 1 to 3 hold rewards in the fixture's table
        Assert.All(perPlayer, n => Assert.Equal(1L, n));
        // One result for each of the twelve players; a repeated chunk that added rows again would
        // raise the count.
        Assert.Equal(12L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_results")));
    }
}
