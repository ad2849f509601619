using System.Text.Json.Nodes;
using static BurgerCounter.Service.Tests.ServiceFixture;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>Two server processes that keep checked sessions in memory: what ends a session or changes its
/// account on one reaches the other at once, and an entry whose notice was lost ends with its lifetime.</summary>
public sealed class SessionCacheTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    private readonly BackendService _a;
    private readonly BackendService _b;

    public SessionCacheTests()
    {
        var options = _f.MakeOptions(_f.Options.DatabasePath!, _f.Storage, sessionCache: TimeSpan.FromSeconds(5));
        _a = BackendService.Open(options);
        _b = BackendService.Open(options);
    }

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _f.Dispose();
    }

    /// <summary>Runs a change (on either process) and waits (real time, bounded) until B has heard its notice.
    /// Every change that sends one goes through here, so a late notice of an earlier change (B hears its own
    /// too) can never stand in for the notice a later wait is for.</summary>
    private void HeardByB(Action change)
    {
        var before = _b.Sessions!.NoticesHeard;
        change();
        Assert.True(_b.Sessions.WaitForNoticesBeyond(before, TimeSpan.FromSeconds(10)), "the notice reached the other process");
    }

    private static string Session(BackendService s) => Ok(s.GuestSignIn(null)).Body!["sessionToken"]!.GetValue<string>();

    [Fact]
    public void A_session_ended_or_an_account_changed_on_one_process_is_seen_at_once_by_the_other()
    {
        var token = Session(_a);
        HeardByB(() => Ok(_b.CreateNickname(token, "Before")));
        Assert.Equal("Before", Ok(_b.GetUserInfo(token)).Body!["row"]!["nickname"]!.GetValue<string>());
        var uuid = TypedCells.FlattenRows(Ok(_b.GetRankTableList(token)).Body)[2]!["uuid"]!.GetValue<string>();
        var row = Ok(_b.InsertRow(token, "RankData", new JsonObject { ["stageStarCount"] = 0 })).Body!["inDate"]!.GetValue<string>();
        Ok(_b.UpdateRankScore(token, uuid, "RankData", row, new JsonObject { ["stageStarCount"] = 3 }));
        Assert.Equal("Before", TypedCells.FlattenRows(Ok(_b.GetMyRank(token, uuid)).Body).Single()!["nickname"]!.GetValue<string>()); // B remembers the session now

        HeardByB(() => Ok(_a.UpdateNickname(token, "After")));
        Assert.Equal("After", TypedCells.FlattenRows(Ok(_b.GetMyRank(token, uuid)).Body).Single()!["nickname"]!.GetValue<string>());

        HeardByB(() => Ok(_a.SignOut(token)));
        Refused(_b.GetMyRows(token, "UserInfo"), "401", "InvalidSession");

        var other = Session(_a);
        Ok(_b.GetMyRows(other, "UserInfo"));
        HeardByB(() => Ok(_a.WithdrawAccount(other, 24)));
        Refused(_b.GetMyRows(other, "UserInfo"), "401", "InvalidSession");
    }

    [Fact]
    public void The_process_that_signs_in_or_changes_an_account_remembers_the_session_as_written_and_the_other_reads_it_again()
    {
        var token = Session(_a);
        var misses = _a.SessionLookups.Misses;
        Ok(_a.GetUserInfo(token));
        Assert.Equal(misses, _a.SessionLookups.Misses); // remembered by the sign-in itself
        Ok(_b.GetUserInfo(token));

        // A's own notice comes back to A too; once it has, A serves the changed account from memory, and B reads it again.
        var heard = _a.Sessions!.NoticesHeard;
        HeardByB(() => Ok(_a.UpdateCountryCode(token, "KR")));
        Assert.True(_a.Sessions.WaitForNoticesBeyond(heard, TimeSpan.FromSeconds(10)), "A heard its own notice");
        misses = _a.SessionLookups.Misses;
        Assert.Equal("KR", Ok(_a.GetUserInfo(token)).Body!["row"]!["countryCode"]!.GetValue<string>());
        Assert.Equal(misses, _a.SessionLookups.Misses);
        var bMisses = _b.SessionLookups.Misses;
        Assert.Equal("KR", Ok(_b.GetUserInfo(token)).Body!["row"]!["countryCode"]!.GetValue<string>());
        Assert.Equal(bMisses + 1, _b.SessionLookups.Misses);

        // A change made elsewhere is never covered by an earlier rewrite: B's new name reaches A.
        heard = _a.Sessions.NoticesHeard;
        HeardByB(() => Ok(_b.CreateNickname(token, "Renamed")));
        Assert.True(_a.Sessions.WaitForNoticesBeyond(heard, TimeSpan.FromSeconds(10)), "A heard B's notice");
        Assert.Equal("Renamed", Ok(_a.GetUserInfo(token)).Body!["row"]!["nickname"]!.GetValue<string>());
    }

    [Fact]
    public void A_remembered_session_whose_notice_was_lost_ends_within_the_cache_lifetime()
    {
        var token = Session(_a);
        Ok(_b.GetMyRows(token, "UserInfo"));
        // Ended behind the processes' backs: no notice is sent.
        using (var plain = BackendService.Open(_f.MakeOptions(_f.Options.DatabasePath!, _f.Storage.WithoutRedis()))) Ok(plain.SignOut(token));
        Ok(_b.GetMyRows(token, "UserInfo")); // still remembered
        _f.Clock.Advance(TimeSpan.FromSeconds(6));
        Refused(_b.GetMyRows(token, "UserInfo"), "401", "InvalidSession");
    }
}
