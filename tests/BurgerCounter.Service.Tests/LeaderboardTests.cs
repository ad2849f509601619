/*
 * Checks the leaderboards through the service's own calls: a score is written to a player's
 * RankData row with UpdateRankScore, then read back as a list with GetRankList and as a single
 * rank with GetMyRank. The helpers Top and MyRank flatten those replies into plain values.
 * Expected ranks are given literally, counted in SQL over rank_entries, or, for the tree that
 * counts keys ahead of a given one, taken from a simple list. xUnit builds a new instance for each
 * test case, so boards, accounts and clock start afresh every time.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Service.Ranking;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class LeaderboardTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private List<(string Nickname, long Score, long Rank)> Top(Player viewer, string uuid, int limit = 100, string? period = null) => Top(_f, viewer, uuid, limit, period);

    /// <summary>
    /// Static, so that a test with its own fixture can use it too. A null period reads the current
    /// one, and the default limit of 100 is the highest that passes, as 101 is refused.
    /// </summary>
    private static List<(string Nickname, long Score, long Rank)> Top(ServiceFixture f, Player viewer, string uuid, int limit = 100, string? period = null) =>
        TypedCells.FlattenRows(Ok(f.Service.GetRankList(viewer.Session, uuid, limit, 0, period)).Body)
            .Select(r => (r!["nickname"]!.GetValue<string>(), r["score"]!.GetValue<long>(), r["rank"]!.GetValue<long>())).ToList();

    /// <summary>
    /// Null means the player has no entry on that board for the period. Single makes the test fail
    /// if a reply ever holds more than one row.
    /// </summary>
    private long? MyRank(Player p, string uuid, string? period = null)
    {
        var rows = TypedCells.FlattenRows(Ok(_f.Service.GetMyRank(p.Session, uuid, period)).Body);
        return rows.Count == 0 ? null : rows.Single()!["rank"]!.GetValue<long>();
    }

    [Fact]
    public void The_table_list_names_the_five_boards()
    {
        var rows = TypedCells.FlattenRows(Ok(_f.Service.GetRankTableList(_f.NewGuest().Session)).Body);
        // The order is part of the check, and the later look at rows[0] relies on StatScoreMonth
        // coming first.
        Assert.Equal(["StatScoreMonth", "StatScoreAll", "StageStarCount", "NoStatScoreMonth", "NoStatScoreAll"], rows.Select(r => r!["title"]!.GetValue<string>()));
        Assert.All(rows, r => Assert.Equal("RankData", r!["table"]!.GetValue<string>()));
        Assert.Equal("month", rows[0]!["period"]!.GetValue<string>());
    }

    /// <summary>
    /// Accepted scores run from 0 to 2,147,483,647, the largest 32-bit signed integer, both ends
    /// included. The cases sit on each end and just outside it.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(2_147_483_647L, true)]
    [InlineData(2_147_483_648L, false)]
    [InlineData(3_000_000_000L, false)]
    [InlineData(-1L, false)]
    public void Scores_must_lie_in_the_range_the_game_reads_and_a_refused_one_changes_nothing(long score, bool accepted)
    {
        // The range the game reads holds whatever the boards' own ceilings are: here there are none.
        using var f = new ServiceFixture(rankScoreMaximum: new Dictionary<string, long>());
        var uuid = f.RankUuid("StatScoreAll");
        var p = f.NewGuest("ChefP");
        // Starts at 10, a value no case uses, so a refused update can be told from one that stored
        // something.
        var row = f.WriteScore(p, "StatScoreAll", "statScoreAll", 10, uuid: uuid);
        var reply = f.Service.UpdateRankScore(p.Session, uuid, "RankData", row, new JsonObject { ["statScoreAll"] = score });
        if (accepted) Ok(reply);
        else Refused(reply, "400", "BadParameter");
        Assert.Equal([("ChefP", accepted ? score : 10L, 1L)], Top(f, p, uuid));
        // The score is kept in the player's row as well as on the board, so both are read: a
        // refusal must leave 10 in each. Comparing text avoids depending on the number type in the
        // cell.
        var stored = TypedCells.FlattenRows(Ok(f.Service.GetMyRows(p.Session, "RankData")).Body)[0]!["statScoreAll"]!.ToString();
        Assert.Equal((accepted ? score : 10L).ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
    }

    [Fact]
    public void Higher_scores_rank_first_and_ties_go_to_who_reached_the_score_first()
    {
        var uuid = _f.RankUuid("StageStarCount");
        var a = _f.NewGuest("ChefA");
        var b = _f.NewGuest("ChefB");
        var c = _f.NewGuest("ChefC");
        // B writes before A, so B holds the better place in their tie at 50 although A's account
        // is older.
        var rowB = _f.WriteScore(b, "StageStarCount", "stageStarCount", 50, uuid: uuid);
        var rowA = _f.WriteScore(a, "StageStarCount", "stageStarCount", 50, uuid: uuid);
        _f.WriteScore(c, "StageStarCount", "stageStarCount", 70, uuid: uuid);
        Assert.Equal([("ChefC", 70L, 1L), ("ChefB", 50L, 2L), ("ChefA", 50L, 3L)], Top(a, uuid));
        Assert.Equal([3L, 2L, 1L], new[] { MyRank(a, uuid), MyRank(b, uuid), MyRank(c, uuid) }.Select(r => r!.Value));

        // Writing the same score again keeps the moment it was reached; a new score is reached now.
        _f.WriteScore(b, "StageStarCount", "stageStarCount", 50, rowB, uuid);
        Assert.Equal(2L, MyRank(b, uuid));
        // A reaches 70 after C did, so A comes second in the new tie, not first.
        _f.WriteScore(a, "StageStarCount", "stageStarCount", 70, rowA, uuid);
        Assert.Equal([("ChefC", 70L, 1L), ("ChefA", 70L, 2L), ("ChefB", 50L, 3L)], Top(b, uuid));
        Assert.Equal(2L, MyRank(a, uuid));
        Assert.Equal([("ChefC", 70L, 1L)], Top(b, uuid, limit: 1));
        Assert.Null(MyRank(_f.NewGuest(), uuid));
    }

    [Fact]
    public void Own_ranks_from_the_cache_match_the_database_through_updates_and_restarts()
    {
        var uuid = _f.RankUuid("StatScoreAll");
        // A fixed seed repeats the same run every time. Scores are drawn from just eight values, 0
        // to 70 in tens, so 60 players produce many ties and the order of arrival matters.
        var random = new Random(7);
        var players = Enumerable.Range(0, 60).Select(i => _f.NewGuest("player" + i)).ToList();
        var rows = new Dictionary<Player, string>();
        for (var round = 0; round < 4; round++)
        {
            // A random 40 of the 60 write in each round, which mixes first scores, changed scores
            // and players left alone.
            foreach (var p in players.OrderBy(_ => random.Next()).Take(40))
            {
                // The row is null on a player's first write. The identifier WriteScore returns is
                // kept so that later rounds update that row.
                rows.TryGetValue(p, out var row);
                rows[p] = _f.WriteScore(p, "StatScoreAll", "statScoreAll", random.Next(0, 8) * 10, row, uuid);
            }
            // Players who have not written yet have no rank, so they are left out.
            CheckAgainstDatabase(players.Where(rows.ContainsKey).ToList(), uuid);
            if (round == 1) _f.Reopen(); // a fresh cache, loaded from the table
        }
    }

    /// <summary>
    /// Works out each rank directly from the table and compares it with the service's answer, then
    /// compares the sorted ranks with those in the list. The players passed in must be all those on
    /// the board, and no more than 100, or the list will not match.
    /// </summary>
    private void CheckAgainstDatabase(List<Player> players, string uuid)
    {
        var byRank = new List<(long Rank, Player P)>();
        foreach (var p in players)
        {
            // A rank is one more than the number of entries ahead: a higher score, or the same
            // score with a lower reached_seq. With 70, 50 and 50 reached in that order, the last
            // has two ahead and ranks third. No period is named in the query, so it suits a board
            // on which a player has a single entry.
            var expected = _f.Sql(s => s.Long(
                "SELECT 1 + COUNT(*) FROM rank_entries o, rank_entries m JOIN accounts a ON a.id = m.account_id " +
                "WHERE m.board_id = o.board_id AND m.period = o.period AND a.in_date = $1 AND m.board_id = (SELECT id FROM rank_tables WHERE uuid = $2) " +
                "AND (o.score > m.score OR (o.score = m.score AND o.reached_seq < m.reached_seq))", p.InDate, uuid));
            var mine = MyRank(p, uuid);
            Assert.Equal(expected, mine);
            byRank.Add((mine!.Value, p));
        }
        // Any viewer sees the same list, so the first player will do.
        var list = Top(players[0], uuid);
        Assert.Equal(byRank.OrderBy(x => x.Rank).Select(x => (long)x.Rank), list.Select(x => x.Rank));
    }

    [Fact]
    public void A_score_written_by_another_process_reaches_this_cache()
    {
        var uuid = _f.RankUuid("NoStatScoreAll");
        var a = _f.NewGuest("ChefA");
        var b = _f.NewGuest("ChefB");
        _f.WriteScore(a, "NoStatScoreAll", "noStatScoreAll", 10, uuid: uuid);
        _f.WriteScore(b, "NoStatScoreAll", "noStatScoreAll", 5, uuid: uuid);
        // This read has to come before the other service writes. Without it the first service
        // would load its cache afterwards and the test would prove nothing about noticing a
        // change.
        Assert.Equal(2L, MyRank(b, uuid)); // cache loaded

        // A second service over the same options shares the database but not the first one's
        // memory, and so stands for another process. It accepts the session that the first one
        // issued.
        using var second = BackendService.Open(_f.Options);
        // Reads the raw typed cell, where the text sits under "S", since this reply is not
        // flattened.
        var rowB = Ok(second.GetMyRows(b.Session, "RankData")).Body!["rows"]![0]!["inDate"]!["S"]!.GetValue<string>();
        Ok(second.UpdateRankScore(b.Session, uuid, "RankData", rowB, new JsonObject { ["noStatScoreAll"] = 20 }));
        // B now has 20 against A's 10. The first service took no part in that write, so a stale
        // cache would still answer 2.
        Assert.Equal(1L, MyRank(b, uuid));
        Assert.Equal(2L, MyRank(a, uuid));
    }

    /// <summary>
    /// The clock before and after, then the period expected for each. The first two cases step from
    /// the last second of a month into the next, over a year's end and over a leap day. The third
    /// stays within February 2028, so nothing may reset.
    /// </summary>
    public static TheoryData<DateTime, DateTime, string, string> Boundaries => new()
    {
        { new(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc), new(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), "2026-12", "2027-01" },
        { new(2028, 2, 29, 23, 59, 59, DateTimeKind.Utc), new(2028, 3, 1, 0, 0, 0, DateTimeKind.Utc), "2028-02", "2028-03" },
        { new(2028, 2, 1, 0, 0, 0, DateTimeKind.Utc), new(2028, 2, 29, 12, 0, 0, DateTimeKind.Utc), "2028-02", "2028-02" },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void Monthly_boards_start_empty_each_UTC_month_and_keep_past_months(DateTime before, DateTime after, string firstPeriod, string secondPeriod)
    {
        _f.Clock.Now = before;
        var month = _f.RankUuid("StatScoreMonth");
        var all = _f.RankUuid("StatScoreAll");
        var a = _f.NewGuest("ChefA");
        var b = _f.NewGuest("ChefB");
        var rowA = _f.WriteScore(a, "StatScoreMonth", "statScoreMonth", 300, uuid: month);
        var rowB = _f.WriteScore(b, "StatScoreMonth", "statScoreMonth", 200, uuid: month);
        // The same row also feeds the all-time board, which must still show this score after the
        // month turns.
        Ok(_f.Service.UpdateRankScore(a.Session, all, "RankData", rowA, new JsonObject { ["statScoreAll"] = 300 }));

        _f.Clock.Now = after;
        // Without a change of month both entries must still be there, and the checks for a new
        // month do not apply.
        if (firstPeriod == secondPeriod)
        {
            Assert.Equal(2, Top(a, month).Count);
            return;
        }
        Assert.Empty(Top(a, month));
        Assert.Null(MyRank(a, month));
        // B reuses the row from the old month. The write makes an entry for the new period, while
        // the old one keeps its 200, as the look at firstPeriod shows.
        _f.WriteScore(b, "StatScoreMonth", "statScoreMonth", 250, rowB, month);
        Assert.Equal([("ChefB", 250L, 1L)], Top(a, month));
        Assert.Equal(1L, MyRank(b, month));
        Assert.Equal([("ChefA", 300L, 1L), ("ChefB", 200L, 2L)], Top(a, month, period: firstPeriod));
        Assert.Equal(2L, MyRank(b, month, firstPeriod));
        Assert.Equal([("ChefA", 300L, 1L)], Top(a, all));
        // Periods are text in year-month form, so the largest is also the latest. The all-time
        // entries have to be left out because 'all' sorts after any digit.
        Assert.Equal(secondPeriod, _f.Sql(s => s.Text("SELECT MAX(period) FROM rank_entries WHERE period <> 'all'")));
    }

    [Fact]
    public void A_row_whose_monthly_scores_name_an_earlier_month_does_not_reach_the_new_month_s_board()
    {
        _f.Clock.Now = new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Utc);
        var month = _f.RankUuid("StatScoreMonth");
        var a = _f.NewGuest("ChefA");
        var row = _f.WriteScore(a, "StatScoreMonth", "statScoreMonth", 900, uuid: month);
        // While the clock is still in December the named month matches, so the score is accepted
        // and rises to 950.
        Ok(_f.Service.UpdateRankScore(a.Session, month, "RankData", row, new JsonObject { ["statScoreMonth"] = 950, ["scoreMonth"] = "2026-12" }));

        // By the service's clock it is January: December's best, still marked December, is refused and changes nothing.
        _f.Clock.Now = new DateTime(2027, 1, 1, 0, 0, 5, DateTimeKind.Utc);
        Refused(_f.Service.UpdateRankScore(a.Session, month, "RankData", row, new JsonObject { ["statScoreMonth"] = 950, ["scoreMonth"] = "2026-12" }), "409", "MonthChanged");
        Assert.Empty(Top(a, month));
        // The lower score of 120 is accepted because January has no entry yet, and December's 950
        // stays under its own period.
        Ok(_f.Service.UpdateRankScore(a.Session, month, "RankData", row, new JsonObject { ["statScoreMonth"] = 120, ["scoreMonth"] = "2027-01" }));
        Assert.Equal([("ChefA", 120L, 1L)], Top(a, month));
        Assert.Equal([("ChefA", 950L, 1L)], Top(a, month, period: "2026-12"));
    }

    [Fact]
    public void Score_updates_are_refused_for_bad_boards_rows_and_columns()
    {
        var uuid = _f.RankUuid("StatScoreAll");
        var p = _f.NewGuest();
        // Both rows belong to the same player, so the refusals below come from the board, table,
        // row or value and not from the wrong owner.
        var row = Ok(_f.Service.InsertRow(p.Session, "RankData", new JsonObject { ["statScoreAll"] = 0 })).Body!["inDate"]!.GetValue<string>();
        var goods = Ok(_f.Service.InsertRow(p.Session, "GoodsInfo", new JsonObject { ["statScoreAll"] = 0 })).Body!["inDate"]!.GetValue<string>();
        Refused(_f.Service.UpdateRankScore(p.Session, "no-such-uuid", "RankData", row, new JsonObject { ["statScoreAll"] = 1 }), "404");
        Refused(_f.Service.UpdateRankScore(p.Session, uuid, "GoodsInfo", goods, new JsonObject { ["statScoreAll"] = 1 }), "400");
        // The table name is right here but the row lives in GoodsInfo, and that gives 403 where a
        // wrong table name gives 400.
        Refused(_f.Service.UpdateRankScore(p.Session, uuid, "RankData", goods, new JsonObject { ["statScoreAll"] = 1 }), "403");
        Refused(_f.Service.UpdateRankScore(p.Session, uuid, "RankData", row, new JsonObject { ["statScoreAll"] = "lots" }), "400");
        Refused(_f.Service.GetRankList(p.Session, uuid, 101), "400");
        // Inserting a row with a score does not put it on a board, so with every update refused
        // the table of entries stays empty.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_entries")));
    }

    /// <summary>
    /// Applies the same random additions and removals to the tree and to a plain list, whose
    /// answers are slow but easy to trust.
    /// </summary>
    [Fact]
    public void The_order_statistic_tree_agrees_with_a_sorted_list()
    {
        var tree = new OrderStatisticTree();
        var keys = new List<(long Score, long Seq)>();
        var random = new Random(3);
        for (var i = 0; i < 5000; i++)
        {
            // About one step in three removes a key, so the tree keeps growing while its removals
            // are tried at many sizes.
            if (keys.Count > 0 && random.Next(3) == 0)
            {
                var k = keys[random.Next(keys.Count)];
                keys.Remove(k);
                Assert.True(tree.Remove(k.Score, k.Seq));
            }
            else
            {
                // The step number makes each key unique, while only 50 different scores make ties
                // common.
                var k = ((long)random.Next(50), (long)i);
                keys.Add(k);
                tree.Add(k.Item1, k.Item2);
            }
            // Counting through the list is linear, so it is done only on every 97th step.
            if (i % 97 == 0)
            {
                var probe = keys.Count > 0 ? keys[random.Next(keys.Count)] : (0, 0);
                // CountBefore gives the number of keys ahead: a higher score, or an equal score
                // with a lower sequence. Among (7,1), (7,4) and (3,2), the key (7,4) has one ahead
                // of it.
                Assert.Equal(keys.Count(k => k.Score > probe.Score || (k.Score == probe.Score && k.Seq < probe.Seq)), tree.CountBefore(probe.Score, probe.Seq));
            }
        }
        Assert.Equal(keys.Count, tree.Count);
        // Scores stay below 50, so this key was never added, and removing an absent key must
        // return false.
        Assert.False(tree.Remove(1000, 1000));
    }

    /// <summary>
    /// A null refusal means the score is accepted. For StatScoreAll the ceiling of 50,000,000 is
    /// itself allowed and one more is refused. A negative score gets a different code from one
    /// above the ceiling.
    /// </summary>
    [Theory]
    [InlineData("StageStarCount", "stageStarCount", -1, "BadParameter")]
    [InlineData("StatScoreAll", "statScoreAll", 50_000_000, null)]
    [InlineData("StatScoreAll", "statScoreAll", 50_000_001, "ScoreOutOfRange")]
    [InlineData("NoStatScoreMonth", "noStatScoreMonth", 2_000_001, "ScoreOutOfRange")]
    [InlineData("NoStatScoreMonth", "noStatScoreMonth", 0, null)]
    public void A_score_must_be_one_a_play_can_earn(string board, string column, long score, string? refusal)
    {
        var uuid = _f.RankUuid(board);
        var p = _f.NewGuest("Scorer");
        // Inserted directly with 0, which makes no board entry, so after a refusal the board must
        // be empty and the row must still read 0.
        var row = Ok(_f.Service.InsertRow(p.Session, "RankData", new JsonObject { [column] = 0 })).Body!["inDate"]!.GetValue<string>();
        var reply = _f.Service.UpdateRankScore(p.Session, uuid, "RankData", row, new JsonObject { [column] = score });
        if (refusal is null)
        {
            Ok(reply);
            Assert.Equal([("Scorer", score, 1L)], Top(p, uuid));
            return;
        }
        Refused(reply, "400", refusal);
        // A score above the ceiling is reported with the board's name, a bad value with the
        // column's.
        Assert.Contains(refusal == "ScoreOutOfRange" ? board : column, reply.Message);
        Assert.Empty(Top(p, uuid));
        // Refused as a whole: the row keeps its old score.
        Assert.Equal(0L, TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(p.Session, "RankData")).Body).Single()![column]!.GetValue<long>());
    }

    [Fact]
    public void A_seeded_player_ranks_by_the_same_rules_and_cannot_sign_in()
    {
        var uuid = _f.RankUuid("StatScoreAll");
        var viewer = _f.NewGuest("Viewer");
        _f.WriteScore(viewer, "StatScoreAll", "statScoreAll", 300, uuid: uuid);
        // One call seeds several boards, each score under its board's title, and the monthly one
        // is expected to land in the current month.
        var lines = Ok(_f.Service.Operator.SeedPlayer(OperatorKey, "Rival", new Dictionary<string, long> { ["StatScoreAll"] = 500, ["StatScoreMonth"] = 400 })).Body!["lines"]!.AsArray();
        Assert.Contains("player \"Rival\"", lines[0]!.GetValue<string>());
        Assert.Equal([("Rival", 500L, 1L), ("Viewer", 300L, 2L)], Top(viewer, uuid));
        // The viewer's own rank has to fall to 2 as well, so seeding must reach the ranks served
        // by GetMyRank and not only the list.
        Assert.Equal(2L, MyRank(viewer, uuid));
        Assert.Equal([("Rival", 400L, 1L)], Top(viewer, _f.RankUuid("StatScoreMonth")));

        Refused(_f.Service.Operator.SeedPlayer(OperatorKey, "Rival", new Dictionary<string, long> { ["StatScoreAll"] = 1 }), "409", "DuplicatedNickname");
        // 60,000,000 is above the StatScoreAll ceiling, which binds the operator just as it does a
        // player.
        Refused(_f.Service.Operator.SeedPlayer(OperatorKey, "Cheat", new Dictionary<string, long> { ["StatScoreAll"] = 60_000_000 }), "400", "ScoreOutOfRange");
        Refused(_f.Service.Operator.SeedPlayer(OperatorKey, "Lostie", new Dictionary<string, long> { ["NoSuchBoard"] = 5 }), "404", "RankTableNotFound");
        Refused(_f.Service.Operator.SeedPlayer("wrong", "Other", new Dictionary<string, long> { ["StatScoreAll"] = 5 }), "401");
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM accounts WHERE nickname IN ('Cheat', 'Lost', 'Other')")));
        // Guests sign in through a row in guest_credentials, so having none is what keeps the
        // seeded account from signing in.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM guest_credentials g JOIN accounts a ON a.id = g.account_id WHERE a.nickname = 'Rival'")));
    }
}
