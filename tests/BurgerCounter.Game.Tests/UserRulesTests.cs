/*
 * Checks the user's time-based rules (ticket recharge, attendance week, daily quests) together
 * with the counters, the terms flag and the reset of user fields. Each test sets the device clock,
 * and some also an offset to the server's clock, writes the stored state by hand, calls one rule
 * and compares the state after it. The rules read their constants from tables, which are replaced
 * here with small ones so that the expected numbers can be worked out from the test itself.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

public class UserRulesTests : GameTest
{
    private static readonly DateTime T = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Utc);

    public UserRulesTests()
    {
        // The numbers behind the ticket cases: one ticket for 30 minutes and a cap of 5.
        SetTable("GameConstValue", """[{"TKMin":30,"TKMax":5,"ReplayDia":5}]""");
    }

    private UserManager User => UserManager.Ins;

    // tickets before, minutes after T on the device at login, minutes the server's clock is ahead of the device's,
    // tickets after, minutes after T of the next recharge
    [Theory]
    [InlineData(2, 70, 0, 4, 60)]
    [InlineData(2, 10, 0, 2, 0)]
    [InlineData(2, 30, 0, 2, 0)]
    [InlineData(2, 31, 0, 3, 30)]
    [InlineData(2, 65, 0, 4, 60)]
    [InlineData(7, 500, 0, 7, 0)]
    [InlineData(5, 500, 0, 5, 0)]
    [InlineData(4, 95, 0, 5, 95)]
    [InlineData(2, 0, 70, 4, 60)]
    public void Tickets_recharge_for_the_time_away_by_the_server_clock(int before, int minutes, int serverAhead, int after, int nextAt)
    {
        // One ticket is added for each 30 minutes that is fully exceeded, and the ticket time
        // moves on by the same amount. From 2 tickets, 70 minutes give 4 and a time of T+60, while
        // exactly 30 minutes give none. Reaching the cap sets the time to the present instead: 4
        // tickets after 95 minutes become 5 at T+95. A count already at or over the cap is left
        // alone, time included.
        User.TimeDistance = TimeSpan.FromMinutes(serverAhead);
        Device = T.AddMinutes(minutes);
        User.ticketInfo.ticketCount = before;
        User.ticketInfo.ticketTime = T;
        User.OnTicketCheckFirst();
        Assert.Equal(after, User.ticketInfo.ticketCount);
        Assert.Equal(T.AddMinutes(nextAt), User.ticketInfo.ticketTime);
        // The present time is the device's clock plus TimeDistance, so a server 70 minutes ahead
        // recharges as much as 70 minutes away.
        Assert.Equal(T.AddMinutes(minutes + serverAhead), User.nowTime);
    }

    [Fact]
    public void A_new_player_starts_with_a_full_set_of_tickets()
    {
        // Nothing is stored beforehand; the first check itself fills the count to the cap and
        // stamps the present time.
        User.OnTicketCheckFirst();
        Assert.Equal(5, User.ticketInfo.ticketCount);
        Assert.Equal(Device, User.ticketInfo.ticketTime);
    }

    [Theory]
    [InlineData(5, 1, 4, true)]
    [InlineData(4, 1, 3, false)]
    [InlineData(7, 1, 6, false)]
    [InlineData(6, 2, 4, true)]
    public void Using_tickets_starts_the_recharge_clock_only_when_dropping_below_the_cap(int before, int use, int after, bool clockStarts)
    {
        Device = T;
        // Five hours back, so that a kept time cannot be mistaken for a restarted one. The clock
        // restarts only when the use crosses the cap: 6 less 2 gives 4 and starts it, 7 less 1 is
        // still above, and 4 less 1 was already below.
        var old = T.AddHours(-5);
        User.ticketInfo.ticketCount = before;
        User.ticketInfo.ticketTime = old;
        User.UseTicket(use);
        Assert.Equal(after, User.ticketInfo.ticketCount);
        Assert.Equal(clockStarts ? T.AddMinutes(30) : old, User.ticketInfo.ticketTime);
    }

    // week start, login, reset?
    [Theory]
    [InlineData("2027-09-29", "2027-09-30", false)] // Wednesday the 29th, Thursday the 30th
    [InlineData("2027-09-29", "2027-10-03", false)] // the Sunday ending that week
    [InlineData("2027-09-29", "2027-10-04", true)]  // the following Monday
    [InlineData("2027-10-03", "2027-10-04", true)]  // a week begun on a Sunday ends that day
    [InlineData("1900-01-01", "2026-12-22", true)]
    public void The_attendance_week_runs_from_Monday_to_Sunday(string start, string login, bool resets)
    {
        // Start at 15:00 and login at 01:00 show that calendar days count, not elapsed hours: from
        // Sunday the 3rd to Monday the 4th only ten hours pass, and the week still resets.
        var d = DateTime.SpecifyKind(DateTime.Parse(start), DateTimeKind.Utc).AddHours(15);
        Device = DateTime.SpecifyKind(DateTime.Parse(login), DateTimeKind.Utc).AddHours(1);
        User.attendInfo.dtInitTime = d;
        User.attendInfo.iDay = 3;
        User.OnAttendDayCheck();
        Assert.Equal(resets ? 0 : 3, User.attendInfo.iDay);
        Assert.Equal(resets ? Device : d, User.attendInfo.dtInitTime);
    }

    // stored set-up, device time, server minus device in hours, whether the quests are set up again
    [Theory]
    [InlineData("2026-12-21T23:59", "2026-12-22T00:01", 0, true)]
    [InlineData("2026-12-22T00:01", "2026-12-22T23:59", 0, false)]
    [InlineData("2026-12-21T23:59", "2026-12-22T00:01", -1, false)]
    [InlineData("2026-12-21T23:30", "2026-12-21T23:45", 1, true)]
    [InlineData("2026-12-22T10:00", "2026-12-21T22:00", 0, false)]
    [InlineData("2026-12-22T10:00", "2026-12-22T09:00", 0, false)]
    public void Daily_quests_are_set_up_once_per_day_of_the_server_corrected_clock_and_not_again_when_it_goes_back(
        string setUp, string device, int serverAhead, bool resets)
    {
        // Quest 1 follows the burger counter, which stands at 4, and quest 2 a counter with no
        // entry yet. Stored quest 77 is not in this table and must come through untouched either
        // way.
        SetTable("DailyQuest", """[{"DailyQuestID":1,"CollectionType1":9,"Value":10},{"DailyQuestID":2,"CollectionType1":7,"Value":3,"IsTop":1}]""");
        User.collectionType.collectionTypes.Add(new PCollectionType { CollectionType1 = (int)ECollectionType.BurgerSell, Value = 4 });
        User.dailyQuests.dailyQuests.Add(new PDailyQuest { dailyQuestID = 1, startValue = 1, isDone = true });
        User.dailyQuests.dailyQuests.Add(new PDailyQuest { dailyQuestID = 77, startValue = 5, isDone = true });
        var init = DateTime.SpecifyKind(DateTime.Parse(setUp), DateTimeKind.Utc);
        User.dailyQuests.dtInitTime = init;
        Device = DateTime.SpecifyKind(DateTime.Parse(device), DateTimeKind.Utc);
        // The offset can move the day both ways. A device at 00:01 with a server an hour behind is
        // still on the 21st, so nothing resets; at 23:45 with a server an hour ahead it is already
        // the 22nd.
        User.TimeDistance = TimeSpan.FromHours(serverAhead);

        User.OnDailyQuestCheck();
        var q = User.dailyQuests.dailyQuests;
        Assert.Equal((77, 5.0, true), (q[1].dailyQuestID, q[1].startValue, q[1].isDone));
        if (!resets)
        {
            Assert.Equal(2, q.Count);
            Assert.Equal((1, 1.0, true), (q[0].dailyQuestID, q[0].startValue, q[0].isDone));
            Assert.Equal(init, User.dailyQuests.dtInitTime);
            return;
        }
        // Quest 1 is reopened in its place with the counter's 4 as its new start, and the missing
        // quest 2 is added at the end with 0.
        Assert.Equal(3, q.Count);
        Assert.Equal((1, 4.0, false), (q[0].dailyQuestID, q[0].startValue, q[0].isDone));
        Assert.Equal((2, 0.0, false), (q[2].dailyQuestID, q[2].startValue, q[2].isDone));
        Assert.Equal(User.nowTime, User.dailyQuests.dtInitTime);
        q[0].isDone = true;
        // Three hours back falls on the day before the set-up. A second set-up would clear the
        // done mark, so its survival shows that only a later day counts.
        Device = Device.AddHours(-3);
        User.OnDailyQuestCheck();
        Assert.True(q[0].isDone);
    }

    [Fact]
    public void What_is_counted_after_midnight_counts_for_the_new_day()
    {
        SetTable("DailyQuest", """[{"DailyQuestID":1,"CollectionType1":9,"Value":10}]""");
        Device = new DateTime(2026, 12, 22, 23, 58, 0, DateTimeKind.Utc);
        User.OnDailyQuestCheck();
        User.SetCollectionValue(ECollectionType.BurgerSell, 7);
        User.dailyQuests.dailyQuests[0].isDone = true;
        // The clock goes from 23:58 to 00:01. The next count must set up the new day before it
        // adds: the start becomes 7, the total 9, and the 2 sold after midnight belong to the new
        // day.
        Device = Device.AddMinutes(3);
        User.SetCollectionValue(ECollectionType.BurgerSell, 2);
        var q = User.dailyQuests.dailyQuests.Single();
        Assert.Equal((7.0, false), (q.startValue, q.isDone));
        Assert.Equal(9, User.GetCollectionValue(ECollectionType.BurgerSell));
    }

    [Fact]
    public void Counters_only_add()
    {
        User.SetCollectionValue(ECollectionType.BurgerSell, 1);
        // The extra argument of 99 leaves the burger counter alone: two calls of 1 make 2. All
        // three ways of asking read the same counter, and asking for one never counted gives 0
        // without creating an entry.
        User.SetCollectionValue(ECollectionType.BurgerSell, 1, 99);
        Assert.Equal(2, User.GetCollectionValue(new CollectionType { CollectionType1 = 9 }));
        Assert.Equal(2, User.GetCollectionValue(new PCollectionType { CollectionType1 = 9 }));
        Assert.Equal(0, User.GetCollectionValue(ECollectionType.AdsCount));
        Assert.Single(User.collectionType.collectionTypes);
    }

    [Fact]
    public void Terms_flag_and_init()
    {
        Assert.False(User.isTos);
        User.isTos = true;
        Assert.Equal(1, PlayerPrefs.GetInt("ToS"));
        User.userNickName = "Chef";
        User.userIndate = "x";
        // Init empties the nickname and the date text, whatever they held.
        User.Init();
        Assert.Equal("", User.userNickName);
        Assert.Equal("", User.userIndate);
    }

    [Fact]
    public void Ticket_rules_without_constants_log_and_change_nothing()
    {
        // With no good copy to fall back on (none shipped in this content, none read before), the rules have no constants.
        JsonManager.Ins.mTitleDatas.Remove(typeof(GameConstValue));
        SetTable("GameConstValue", "[]");
        var errors = new List<string>();
        using (Log.Listen((l, m) => { if (l == LogLevel.Error) errors.Add(m); }))
        {
            // Each of the two calls has to report its own error and return, so the count stays at
            // 0 and does not go below it.
            User.OnTicketCheckFirst();
            User.UseTicket(1);
        }
        Assert.Equal(0, User.ticketInfo.ticketCount);
        Assert.Equal(2, errors.Count);
    }
}
