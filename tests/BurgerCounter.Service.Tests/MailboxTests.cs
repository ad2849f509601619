/*
 * Checks how posts reach players' mailboxes: operator posts to everyone or to one nickname, and
 * reward posts made when a month is closed. Tests create posts through the operator calls, list
 * them with the Posts helper, and take them singly or all at once. A post is identified by its
 * inDate together with its kind, where 0 is used for operator posts and 2 for ranking rewards. Row
 * counts in posts, post_claims and rank_results back up the replies, mainly to show that nothing
 * is credited or posted twice.
 */
using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests;

public sealed class MailboxTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private JsonArray Posts(Player p, int kind = 0, int limit = 10) => Ok(_f.Service.GetPostList(p.Session, kind, limit)).Body!["postList"]!.AsArray();

    /// <summary>
    /// Returns the new post's inDate, cut out as the second word of the operator's first output
    /// line, so a change to that line's wording breaks the tests that use it.
    /// </summary>
    private string PostToEveryone(int days = 7) =>
        Ok(_f.Service.Operator.Post(OperatorKey, "Welcome", "A gift", [new ItemGrant("FD", 50), new ItemGrant("TK", 3)], days: days)).Body!["lines"]![0]!
            .GetValue<string>().Split(' ')[1];

    [Fact]
    public void A_post_to_everyone_is_stored_once_and_taken_once_per_account()
    {
        // Posted before either account exists, and both still see it: a post to everyone is one
        // shared row, not a copy per account.
        var inDate = PostToEveryone();
        var a = _f.NewGuest();
        var b = _f.NewGuest();
        var listed = Posts(a).Single()!;
        Assert.Equal(inDate, listed["inDate"]!.GetValue<string>());
        Assert.Equal("Welcome", listed["title"]!.GetValue<string>());
        Assert.Equal("FD", listed["items"]![0]!["item"]!["ItemId"]!.GetValue<string>());
        Assert.Equal(3, listed["items"]![1]!["itemCount"]!.GetValue<int>());
        Assert.Null(listed["rankType"]);

        var items = Ok(_f.Service.ReceivePost(a.Session, 0, inDate)).Body!["postItems"]!.AsArray();
        Assert.Equal(50, items[0]!["itemCount"]!.GetValue<int>());
        Refused(_f.Service.ReceivePost(a.Session, 0, inDate), "409", "PostAlreadyReceived");
        Assert.Empty(Posts(a));
        Assert.Single(Posts(b));
        Ok(_f.Service.ReceivePost(b.Session, 0, inDate));
        // The kind is part of the lookup, so the same inDate under kind 2 is not found, even
        // though B has already taken it under kind 0.
        Refused(_f.Service.ReceivePost(b.Session, 2, inDate), "404");
        Assert.Equal(1L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM posts")));
        // One shared post and one claim per account: the claim is what hides the post from A while
        // B can still take it.
        Assert.Equal(2L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM post_claims")));
    }

    [Fact]
    public void Expired_posts_are_not_listed_nor_taken_and_lists_respect_the_limit()
    {
        var p = _f.NewGuest();
        var old = PostToEveryone(days: 1);
        for (var i = 0; i < 11; i++) PostToEveryone(days: 30);
        // Twelve posts are waiting at this point, so the default limit of 10 does cut the list.
        Assert.Equal(10, Posts(p).Count);
        Assert.Equal(3, Posts(p, limit: 3).Count);
        // Advancing by exactly the post's one-day lifetime is enough to expire it.
        _f.Clock.Advance(TimeSpan.FromDays(1));
        // The limit of 100 makes sure that the old post is missing because it expired and not
        // because the list was cut short.
        Assert.DoesNotContain(Posts(p, limit: 100), x => x!["inDate"]!.GetValue<string>() == old);
        Refused(_f.Service.ReceivePost(p.Session, 0, old), "410", "PostExpired");

        var all = Ok(_f.Service.ReceiveAllPosts(p.Session, 0)).Body!["postItems"]!.AsArray();
        // Taking all ignores the listing's default limit of 10: the 11 live posts come back, each
        // as its own array of two items.
        Assert.Equal(11, all.Count);
        Assert.Equal(2, all[0]!.AsArray().Count);
        Assert.Empty(Ok(_f.Service.ReceiveAllPosts(p.Session, 0)).Body!["postItems"]!.AsArray());
    }

    [Fact]
    public void A_post_to_one_nickname_reaches_only_that_account()
    {
        var target = _f.NewGuest("Target");
        var other = _f.NewGuest("Other");
        Ok(_f.Service.Operator.Post(OperatorKey, "Sorry", "Compensation", [new ItemGrant("GD", 100)], toNickname: "Target"));
        var inDate = Posts(target).Single()!["inDate"]!.GetValue<string>();
        Assert.Empty(Posts(other));
        Refused(_f.Service.ReceivePost(other.Session, 0, inDate), "404", "PostNotFound");
        Ok(_f.Service.ReceivePost(target.Session, 0, inDate));
        // Nicknames are matched by exact case, so "target" does not find "Target".
        Refused(_f.Service.Operator.Post(OperatorKey, "x", "y", [new ItemGrant("GD", 1)], toNickname: "target"), "404", "NicknameNotFound");
    }

    [Fact]
    public void Two_takes_racing_on_two_threads_credit_one()
    {
        var p = _f.NewGuest();
        for (var round = 0; round < 10; round++)
        {
            var inDate = PostToEveryone();
            // The barrier holds both threads until each is ready, which makes the two takes
            // overlap as closely as possible.
            using var start = new Barrier(2);
            var replies = new BackendReply[2];
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                replies[i] = i == 0 ? _f.Service.ReceivePost(p.Session, 0, inDate) : _f.Service.ReceiveAllPosts(p.Session, 0);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Either thread may win. If the single take wins, the sum is 1 + 0; if the take-all
            // wins, it is 0 + 1, with the other call refused. Earlier rounds' posts are already
            // claimed, so they add nothing.
            var credited = (replies[0].IsSuccess ? 1 : 0) + (replies[1].Body?["postItems"]?.AsArray().Count ?? 0);
            Assert.Equal(1, credited);
        }
        Assert.Equal(10L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM post_claims")));
    }

    /// <summary>
    /// Gives player i the score 1000 - 10 * i in December, so that player ranks i + 1, then moves
    /// the clock five minutes into January so that December can be closed.
    /// </summary>
    private (List<Player> Players, string Uuid) MonthWithScores(int count)
    {
        _f.Clock.Now = new DateTime(2026, 12, 31, 23, 0, 0, DateTimeKind.Utc);
        var uuid = _f.RankUuid("NoStatScoreMonth");
        var players = Enumerable.Range(0, count).Select(i => _f.NewGuest("mailer" + i)).ToList();
        for (var i = 0; i < count; i++) _f.WriteScore(players[i], "NoStatScoreMonth", "noStatScoreMonth", 1000 - i * 10, uuid: uuid);
        _f.Clock.Now = new DateTime(2027, 1, 1, 0, 5, 0, DateTimeKind.Utc);
        return (players, uuid);
    }

    [Fact]
    public void Closing_a_month_posts_each_ranked_player_its_reward_once()
    {
        var (players, _) = MonthWithScores(4);
        // January is still running at this point, so closing it is refused. Without a month
        // argument, the next call settles the one just ended.
        Refused(_f.Service.Operator.CloseMonth(OperatorKey, "2027-01"), "400");
        var lines = Ok(_f.Service.Operator.CloseMonth(OperatorKey)).Body!["lines"]!.AsArray().Select(l => l!.GetValue<string>()).ToList();
        Assert.Contains("NoStatScoreMonth 2026-12: 4 ranked, 3 reward posts", lines);
        Assert.Contains("StatScoreMonth 2026-12: 0 ranked, 0 reward posts", lines);

        var first = Posts(players[0], kind: 2).Single()!;
        Assert.Equal("NoStatScoreMonth", first["rankType"]!.GetValue<string>());
        Assert.Equal(100, first["items"]![0]!["itemCount"]!.GetValue<int>());
        Assert.Equal(2, Posts(players[1], kind: 2).Single()!["items"]!.AsArray().Count); // FD and TK for ranks 2-3
        Assert.Empty(Posts(players[3], kind: 2)); // rank 4: no row covers it, and it is not past 100
        // All four final ranks are recorded, including the fourth player's, who received no post.
        Assert.Equal(4L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM rank_results")));

        // Closing the month again reports it as settled, and the count of reward posts stays at
        // three.
        var again = Ok(_f.Service.Operator.CloseMonth(OperatorKey, "2026-12")).Body!["lines"]!.AsArray().Select(l => l!.GetValue<string>());
        Assert.Contains("NoStatScoreMonth 2026-12: already settled", again);
        Assert.Equal(3L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM posts WHERE kind = 2")));

        Ok(_f.Service.ReceivePost(players[0].Session, 2, first["inDate"]!.GetValue<string>()));
        Assert.Empty(Posts(players[0], kind: 2));
    }

    [Fact]
    public void A_close_interrupted_half_way_and_run_again_posts_nothing_twice()
    {
        var (players, _) = MonthWithScores(7);
        // These two ranges cover ranks 1 to 100 without a gap, so each of the seven players is due
        // exactly one post and a missing or doubled one shows up.
        _f.WriteTable("RankReward", """[{"MinRank":1,"MaxRank":5,"ItemId":"FD","Count":10},{"MinRank":6,"MaxRank":100,"ItemId":"GD","Count":1}]""");
        Ok(_f.Service.Operator.PublishTables(OperatorKey));
        // Seven players in chunks of two make 2 + 2 + 2 + 1, and the hook throws after the second
        // chunk.
        _f.Service.MonthCloser.ChunkSize = 2;
        var chunks = 0;
        _f.Service.MonthCloser.AfterChunk = () =>
        {
            if (++chunks == 2) throw new IOException("power cut");
        };
        Refused(_f.Service.Operator.CloseMonth(OperatorKey, "2026-12"), "500");
        // Finished chunks stay stored when a later step fails: two chunks of two leave four posts.
        Assert.Equal(4L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM posts WHERE kind = 2")));

        _f.Service.MonthCloser.AfterChunk = null;
        // The second run must add only the three posts still owed, and the third run none.
        Ok(_f.Service.Operator.CloseMonth(OperatorKey, "2026-12"));
        Ok(_f.Service.Operator.CloseMonth(OperatorKey, "2026-12"));
        // Joining each reward post to its player's recorded rank gives one line per player. A
        // repeated post or a repeated result would push the count above 1.
        var perPlayer = _f.Sql(s => s.Query("SELECT a.nickname, COUNT(*), MIN(r.rank) FROM posts p JOIN accounts a ON a.id = p.target_account_id " +
                                            "JOIN rank_results r ON r.account_id = a.id WHERE p.kind = 2 GROUP BY a.id ORDER BY MIN(r.rank)",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2))));
        Assert.Equal(players.Select((p, i) => ("mailer" + i, 1L, i + 1L)), perPlayer);
    }
}
