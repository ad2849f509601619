/*
 * Sends plays made under the rules to the service as replays with a claimed score, and checks the
 * board entry, the kept replay and the refusal count that result. NewPlayer makes an account with
 * a RankData row, Write posts a claim with its replays, and Entry, Refusals and direct SQL read
 * the outcome back. The constructor publishes PlayContent before a test body runs. xUnit builds
 * the class anew for each test, so a test has its own service and can expect exact counts.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Rules;
using BurgerCounter.Service.Operator;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

/// <summary>
/// Rank scores rest on replays: the service plays each through the rules and posts what they make, refuses
/// (with its own code, counted for the operator) a write without one, one that does not reproduce, one above
/// what it earned, one of another stage or of levels the account does not hold, and keeps the replay behind the
/// entry. Runs on the SQLite file here and on PostgreSQL and Redis in the server's suite.
/// </summary>
public sealed class ReplayVerificationTests : IDisposable
{
    private readonly ServiceFixture _f = new(requireReplays: true);

    public ReplayVerificationTests() => PlayContent.Publish(_f);

    public void Dispose() => _f.Dispose();

    private static StageRules StatMode => PlayContent.StatMode;
    private static StageRules StageOne => PlayContent.StageOne;
    private static StatRow[] Stats => PlayContent.Stats;

    /// <summary>
    /// The tests use pace to steer how well a play goes: 12 is the usual one, 40 has to earn less
    /// gold than it, 8 is tried to beat it, and 600 is used to find a lost play.
    /// </summary>
    private static Replay Played(StageRules stage, int seed, int pace = 12, Dictionary<int, int>? levels = null) => PlayContent.Played(stage, seed, pace, levels);

    private static JsonNode Sent(Replay r) => PlayContent.Sent(r);

    private sealed record Account(Player Player, string Row);

    /// <summary>
    /// A score write names the row it goes to, so the RankData row is inserted here and its inDate
    /// kept. It starts with the star column alone; the stat columns come with the first score
    /// written.
    /// </summary>
    private Account NewPlayer(string nickname)
    {
        var p = _f.NewGuest(nickname);
        var row = Ok(_f.Service.InsertRow(p.Session, "RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
        return new Account(p, row);
    }

    private BackendReply Write(Account a, string board, long claim, params JsonNode[] replays)
    {
        // The RankData column is the board's title with a small first letter: "StatScoreAll" gives
        // "statScoreAll".
        var column = char.ToLowerInvariant(board[0]) + board[1..];
        // No replays go out as null, not as an empty array. A JsonNode can have one parent only,
        // and the new array becomes it, so callers pass freshly made nodes on every call.
        return _f.Service.UpdateRankScore(a.Player.Session, _f.RankUuid(board), "RankData", a.Row, new JsonObject { [column] = claim }, replays.Length == 0 ? null : new JsonArray(replays));
    }

    /// <summary>
    /// Null means the account has no entry on the board, which the service still answers with
    /// success and no rows. More than one row makes Single throw.
    /// </summary>
    private long? Entry(Account a, string board)
    {
        var rows = TypedCells.FlattenRows(Ok(_f.Service.GetMyRank(a.Player.Session, _f.RankUuid(board))).Body);
        return rows.Count == 0 ? null : rows.Single()!["score"]!.GetValue<long>();
    }

    private long Refusals() => _f.Sql(s => s.Long("SELECT COUNT(*) FROM replay_refusals") ?? 0);

    [Fact]
    public void A_time_attack_replay_posts_the_score_the_rules_make_of_it_and_stays_behind_the_entry()
    {
        var a = NewPlayer("Verified");
        var replay = Played(StatMode, 11);
        int gold = replay.Result!.Gold;
        // With no gold earned, the lower play further down could not earn less.
        Assert.True(gold > 0);
        var reply = Ok(Write(a, "StatScoreAll", gold, Sent(replay)));
        Assert.Equal(gold, reply.Body!["score"]!.GetValue<long>());
        Assert.Equal(gold, Entry(a, "StatScoreAll"));
        // The posted score also lands in the player's own row, not just on the board.
        Assert.Equal(gold.ToString(), TypedCells.FlattenRows(Ok(_f.Service.GetMyRows(a.Player.Session, "RankData")).Body)[0]!["statScoreAll"]!.ToString());

        // The list offers the entry's play, and the play downloaded is the one sent.
        var viewer = _f.NewGuest();
        var row = TypedCells.FlattenRows(Ok(_f.Service.GetRankList(viewer.Session, _f.RankUuid("StatScoreAll"))).Body).Single();
        Assert.True(row!["replay"]!.GetValue<bool>());
        var got = Ok(_f.Service.GetRankReplay(viewer.Session, _f.RankUuid("StatScoreAll"), a.Player.InDate)).Body!;
        var watched = ReplayFile.FromJson((JsonObject)got["replay"]!);
        // The result is worked out again by running the downloaded replay, not read from the file.
        // A play without an outcome gives null and fails the comparison.
        Assert.Equal(replay.Result, watched.Check().Play.Outcome is { } o ? Replay.ResultOf(o, watched.Run().Play.EndDigest) : null);
        Assert.Equal("Verified", got["nickname"]!.GetValue<string>());
        // Stored compressed: the bytes kept are fewer than the file's text.
        var stored = _f.Sql(s => s.Long("SELECT LENGTH(replay) FROM rank_replays") ?? 0);
        // InRange includes both ends, so the minus one demands strictly fewer bytes than the text
        // has.
        Assert.InRange(stored, 1, ReplayFile.Write(replay).Length - 1);

        // A lower play later: the entry and its replay stay the best; a better one replaces both.
        var lower = Played(StatMode, 12, pace: 40);
        Assert.True(lower.Result!.Gold < gold);
        // The claim is more than this replay earned, yet it is taken because the entry already
        // stands at that score. Compare the forged claim of gold + 1, which is refused.
        Assert.Equal(gold, Ok(Write(a, "StatScoreAll", gold, Sent(lower))).Body!["score"]!.GetValue<long>());
        Assert.Equal(replay.Result!.Digest, _f.Sql(s => s.Text("SELECT digest FROM rank_replays")));
        // Seeds 20 to 49 are played one by one until one beats the first score; First throws if
        // none does.
        var better = Enumerable.Range(20, 30).Select(seed => Played(StatMode, seed, pace: 8)).First(r => r.Result!.Gold > gold);
        Ok(Write(a, "StatScoreAll", better.Result!.Gold, Sent(better)));
        Assert.Equal(better.Result.Gold, Entry(a, "StatScoreAll"));
        // The better replay took the place of the old one, so one row remains and not two.
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_replays")));
        Assert.Equal(0, Refusals());
    }

    // what is wrong with the write, the refusal's code, its problem
    [Theory]
    [InlineData("no replay", "403", "ReplayRequired", "Missing")]
    [InlineData("more than it earned", "422", "ReplayRefused", "NotEarned")]
    [InlineData("an input moved by one tick", "422", "ReplayRefused", "Mismatch")]
    [InlineData("more gold in its result", "422", "ReplayRefused", "Mismatch")]
    [InlineData("another mode's play", "422", "ReplayRefused", "WrongStage")]
    [InlineData("another stat table", "422", "ReplayRefused", "WrongStage")]
    [InlineData("levels not saved", "422", "ReplayRefused", "Levels")]
    [InlineData("a booster in a time attack", "422", "ReplayRefused", "WrongStage")]
    [InlineData("a continue not offered", "422", "ReplayRefused", "InputRefused")]
    [InlineData("other rules", "422", "ReplayRefused", "RulesVersion")]
    [InlineData("not a replay", "422", "ReplayRefused", "Unreadable")]
    public void A_forged_score_is_refused_with_its_own_code_changes_nothing_and_is_counted(string forgery, string status, string code, string problem)
    {
        var a = NewPlayer("Forger");
        var replay = Played(StatMode, 5);
        int gold = replay.Result!.Gold;
        var json = ReplayFile.ToJson(replay);
        // Each arm spoils one thing, so that the problem reported can be put down to it. Raising
        // the gold by 500 in both the claim and the file's result makes the two agree, and running
        // the inputs again is what exposes it. The stat table, booster and levels arms send plays
        // that really were played, but under a setup the board or account does not allow; the last
        // two of these claim 0, so the claim itself cannot be the reason. The last arm sends a
        // string in place of a replay object.
        BackendReply reply = forgery switch
        {
            "no replay" => Write(a, "StatScoreAll", 9000),
            "more than it earned" => Write(a, "StatScoreAll", gold + 1, Sent(replay)),
            "an input moved by one tick" => Write(a, "StatScoreAll", gold, Edited(replay, inputs => { var i = inputs.Count / 2; inputs[i] = inputs[i] with { Tick = inputs[i].Tick + 1 }; })),
            "more gold in its result" => Write(a, "StatScoreAll", gold + 500, Edit(json, o => o["result"]!["gold"] = gold + 500)),
            "another mode's play" => Write(a, "NoStatScoreAll", gold, Sent(replay)),
            "another stat table" => Write(a, "StatScoreAll", gold, Sent(new RulesBot(12).PlayToEnd(new PlaySetup { Stage = StatMode, Seed = 5, Stats = [.. Stats.Select(s => s with { Default = s.Default * 10 })] }))),
            "a booster in a time attack" => Write(a, "StatScoreAll", 0, Sent(new RulesBot(12).PlayToEnd(new PlaySetup { Stage = StatMode, Seed = 5, Stats = Stats, Boosters = [1] }))),
            "levels not saved" => Write(a, "StatScoreAll", 0, Sent(Played(StatMode, 5, levels: new() { [1] = 30, [2] = 30 }))),
            "a continue not offered" => Write(a, "StatScoreAll", gold, Edited(replay, inputs => inputs.Insert(0, new PlayInput(0, InputKind.ContinueAd)))),
            "other rules" => Write(a, "StatScoreAll", gold, Edit(json, o => o["rules"] = RulesInfo.Version + 1)),
            _ => Write(a, "StatScoreAll", gold, "bm90IGEgcmVwbGF5"),
        };
        Refused(reply, status, code);
        // Every 422 case shares the code ReplayRefused, so the problem in the body is what tells
        // them apart.
        Assert.Equal(problem, reply.Body!["problem"]!.GetValue<string>());
        Assert.Null(Entry(a, "StatScoreAll"));
        Assert.Equal(1, Refusals());
        // The lines are joined so that the account, its count and the problem can be looked for
        // wherever the listing puts them.
        var lines = string.Join("\n", Ok(_f.Service.Operator.ListRefusedReplays(OperatorKey)).Body!["lines"]!.AsArray().Select(l => l!.GetValue<string>()));
        Assert.Contains(a.Player.GamerId, lines);
        Assert.Contains("Forger  1 refused", lines);
        Assert.Contains(problem, lines);
    }

    /// <summary>
    /// The inputs are copied before the change, so the caller's replay stays as it was. The old
    /// Result is kept on purpose: it describes the unedited play, which the edited inputs need not
    /// reproduce.
    /// </summary>
    private static JsonNode Edited(Replay r, Action<List<PlayInput>> change)
    {
        var inputs = r.Inputs.ToList();
        change(inputs);
        return ReplayFile.ToJson(new Replay { Setup = r.Setup, Ticks = r.Ticks, Inputs = inputs, Result = r.Result, PlayedAt = r.PlayedAt, Game = r.Game });
    }

    /// <summary>
    /// Works on the JSON, to reach fields such as the rules version that Edited does not set. The
    /// clone keeps the caller's object unchanged.
    /// </summary>
    private static JsonNode Edit(JsonObject json, Action<JsonObject> change)
    {
        var copy = (JsonObject)json.DeepClone();
        change(copy);
        return copy;
    }

    [Fact]
    public void The_star_board_counts_each_won_play_once_and_takes_no_lost_play()
    {
        var a = NewPlayer("Stars");
        // Take may return fewer than three, hence the count check before the wins are indexed.
        var wins = Enumerable.Range(1, 40).Select(seed => Played(StageOne, seed)).Where(r => r.Result!.Won == true).Take(3).ToList();
        Assert.Equal(3, wins.Count);
        Assert.Equal(1, Ok(Write(a, "StageStarCount", 1, Sent(wins[0]))).Body!["score"]!.GetValue<long>());
        // Sent again (a write that was not answered), a play already counted earns nothing more.
        Assert.Equal(3, Ok(Write(a, "StageStarCount", 3, Sent(wins[0]), Sent(wins[1]), Sent(wins[2]))).Body!["score"]!.GetValue<long>());
        Assert.Equal(3, Entry(a, "StageStarCount"));
        // The third win is already counted, so the total earned stays 3 and a claim of 4 is one
        // too many.
        Refused(Write(a, "StageStarCount", 4, Sent(wins[2])), "422", "ReplayRefused");
        var lost = Enumerable.Range(1, 60).Select(seed => Played(StageOne, seed, pace: 600)).First(r => r.Result!.Won == false);
        // The claim equals the standing entry and is still refused: a lost play is not accepted
        // here, unlike a lower play on the time attack board.
        var refused = Write(a, "StageStarCount", 3, Sent(lost));
        Refused(refused, "422", "ReplayRefused");
        Assert.Equal("NotEarned", refused.Body!["problem"]!.GetValue<string>());
        Assert.Equal(3, Entry(a, "StageStarCount"));
        // The two are the claim of 4 and the lost play; the repeated win in the accepted write
        // added none.
        Assert.Equal(2, Refusals());
    }

    [Fact]
    public void With_replays_not_required_a_write_without_one_is_taken_as_sent_and_stands_unverified()
    {
        // The class's own fixture requires replays, so this test opens a second one with its own
        // folder.
        using var open = new ServiceFixture(requireReplays: false);
        var p = open.NewGuest("Plain");
        open.WriteScore(p, "StatScoreAll", "statScoreAll", 1234);
        var row = TypedCells.FlattenRows(Ok(open.Service.GetRankList(p.Session, open.RankUuid("StatScoreAll"))).Body).Single();
        Assert.Equal(1234, row!["score"]!.GetValue<long>());
        Assert.False(row["replay"]!.GetValue<bool>());
        // The entry exists, but there is no replay behind it to hand out.
        Refused(open.Service.GetRankReplay(p.Session, open.RankUuid("StatScoreAll")), "404", "ReplayNotFound");
        Assert.Equal(0L, open.Sql(s => s.Long("SELECT COUNT(*) FROM replay_refusals")));
    }

    [Fact]
    public void Replays_over_the_size_limits_are_refused_and_old_months_are_pruned_when_a_month_is_closed()
    {
        var a = NewPlayer("Limits");
        var replay = Played(StatMode, 3);
        // Repeat yields the same node eleven times, and a node cannot be put in an array twice, so
        // each is cloned.
        var many = Enumerable.Repeat(Sent(replay), 11).Select(n => n.DeepClone()).ToArray();
        Assert.Equal("TooLarge", Write(a, "StatScoreAll", 0, many).Body!["problem"]!.GetValue<string>());
        // The padding alone is as long as the limit, so the other fields push the file over it.
        var padded = Edit(ReplayFile.ToJson(replay), o => o["game"] = new string('x', ReplayFile.MaxBytes));
        // This one travels as a Base64 string of the JSON text, where the other writes send the
        // object itself.
        Assert.Equal("TooLarge", Write(a, "StatScoreAll", 0, Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(padded.ToJsonString()))).Body!["problem"]!.GetValue<string>());

        Ok(Write(a, "StatScoreMonth", replay.Result!.Gold, Sent(replay)));
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_replays")));
        // The service reads its time from this clock, so the move takes effect at once. One month
        // more than the kept span puts the replay out of it, and closing the month then removes
        // it.
        _f.Clock.Now = _f.Clock.Now.AddMonths(RankingReplayKeptMonths + 1);
        Ok(_f.Service.Operator.CloseMonth(OperatorKey));
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_replays")));
    }

    /// <summary>
    /// Taken from the service's own constant, so the test follows when the span is changed.
    /// </summary>
    private static int RankingReplayKeptMonths => Ranking.ReplayStore.KeptMonths;

    [Fact]
    public void The_admin_command_lists_the_accounts_with_refused_replays()
    {
        var a = NewPlayer("Cheat");
        // Refusals on two different boards add up under one account, which gives the "2 refused"
        // below.
        Refused(Write(a, "StatScoreAll", 100), "403", "ReplayRequired");
        Refused(Write(a, "NoStatScoreAll", 100), "403", "ReplayRequired");
        var output = new StringWriter();
        // The command gets the fixture's options, so it works on the same database while the
        // fixture's service is still open.
        Assert.Equal(0, AdminCli.Run(["admin", "refused-replays"], _f.Options, output, _ => null));
        Assert.Contains($"{a.Player.GamerId}  Cheat  2 refused", output.ToString());
        Assert.Contains("Missing", output.ToString());
    }
}
