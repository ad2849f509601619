/*
 * Checks Fields.Merged, which joins three versions of a player record: the last one both devices
 * shared, this device's unsaved one and the one the other device has stored. Each case picks
 * numbers for which the possible rules, such as adding changes, taking the larger or taking the
 * later, mostly give different results. The Merge helper also returns the list of claims that both
 * devices made since the shared version. No scene or service is needed, as the records are plain
 * objects built in place.
 */
namespace BurgerCounter.Game.Tests;

/// <summary>Another device's save merged with this one's unsaved changes, field by field by each field's nature.</summary>
public class RecordMergeTests
{
    /// <summary>
    /// A fixed UTC time keeps the week and day comparisons independent of when the tests run.
    /// </summary>
    private static readonly DateTime Wed = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The order of arguments matters: changes are measured from saved, so swapping it with another
    /// version alters the result. Fields.Merged fills the list it is handed, and a fresh one per
    /// call keeps cases apart.
    /// </summary>
    private static (T Merged, List<string> TakenTwice) Merge<T>(T saved, T mine, T theirs) where T : class
    {
        var twice = new List<string>();
        return (Fields.Merged(saved, mine, theirs, twice), twice);
    }

    [Fact]
    public void Amounts_add_their_change_counters_and_stars_take_the_larger_settings_the_later()
    {
        // This device's change is added to the other's amount. Gold rose by 50 and lands on 130,
        // giving 180; free diamonds fell by 6 from 10, giving 4; cash diamonds did not change
        // here, so the other device's 0 stands.
        var (goods, _) = Merge(new PGoodsInfo { _Gold = 100, _FreeDia = 10, _CashDia = 5 },
            new PGoodsInfo { _Gold = 150, _FreeDia = 4, _CashDia = 5 }, new PGoodsInfo { _Gold = 130, _FreeDia = 10, _CashDia = 0 });
        Assert.Equal((180, 4, 0), (goods._Gold, goods._FreeDia, goods._CashDia));
        // Spending what the other device spent too never goes below zero.
        Assert.Equal(0, Merge(new PGoodsInfo { _Gold = 100 }, new PGoodsInfo { _Gold = 20 }, new PGoodsInfo { _Gold = 10 }).Merged._Gold);

        // A missing key counts as zero. D1 went from 2 to 1 here, so the other's 4 becomes 3; D2
        // is new here with 3, and D3 comes from the other device alone.
        var (items, _) = Merge(new PItemInfo { itemCounts = { ["D1"] = 2 } }, new PItemInfo { itemCounts = { ["D1"] = 1, ["D2"] = 3 }, adItem = 1 },
            new PItemInfo { itemCounts = { ["D1"] = 4, ["D3"] = 1 } });
        Assert.Equal(new Dictionary<string, int> { ["D1"] = 3, ["D2"] = 3, ["D3"] = 1 }, items.itemCounts);
        Assert.Equal(1, items.adItem);

        // Stars are a best result, not an amount: D1 takes the larger of 3 and 2, where adding the
        // change would give 4. Keys and a flag set on the other device alone are kept.
        var (stars, _) = Merge(new PStageData { starCounts = { ["D1"] = 1 } }, new PStageData { starCounts = { ["D1"] = 3, ["D2"] = 1 } },
            new PStageData { starCounts = { ["D1"] = 2, ["D3"] = 2 }, specialStarCount = { ["S11"] = 1 }, isTapJoy = true });
        Assert.Equal(new Dictionary<string, int> { ["D1"] = 3, ["D2"] = 1, ["D3"] = 2 }, stars.starCounts);
        Assert.Equal(1, stars.specialStarCount["S11"]);
        Assert.True(stars.isTapJoy);

        // Counter 9 takes the larger of 14 and 20, not 24. The expected order has the other
        // device's entries first, then those known only here.
        var (counters, _) = Merge(new PCollectionTypes { collectionTypes = { new() { CollectionType1 = 9, Value = 10 } } },
            new PCollectionTypes { collectionTypes = { new() { CollectionType1 = 9, Value = 14 }, new() { CollectionType1 = 5, Value = 50 } } },
            new PCollectionTypes { collectionTypes = { new() { CollectionType1 = 9, Value = 20 }, new() { CollectionType1 = 6, Value = 2 } } });
        Assert.Equal(new[] { (9, 20.0), (6, 2.0), (5, 50.0) }, counters.collectionTypes.Select(c => (c.CollectionType1, c.Value)));

        // The stage was not changed here, so the other device's 7 is taken. The tutorial value 7
        // holds the bits of both 3 and 5, where the larger of the two would be just 5.
        var (user, _) = Merge(new PUserInfo { _playStage = 3, maxStage = 3, tutorial = 1 }, new PUserInfo { _playStage = 3, maxStage = 4, tutorial = 3 },
            new PUserInfo { _playStage = 7, maxStage = 7, tutorial = 5 });
        Assert.Equal((7, 7, 7), (user._playStage, user.maxStage, user.tutorial));
        // A stage changed on this device wins even though it is lower, which shows that it is
        // treated as a setting and not as a record.
        Assert.Equal(2, Merge(new PUserInfo { _playStage = 3 }, new PUserInfo { _playStage = 2 }, new PUserInfo { _playStage = 7 }).Merged._playStage);

        // Each device bought once more, so the count goes from 1 to 3 while the later purchase
        // time is kept. An entry known only to the other device comes over whole, its unset time
        // reading as Epoch1900.
        var (shop, _) = Merge(new PShopInfos { ShopInfos = { new() { UID = 1, buyCount = 1, dtLastBuy = Wed } } },
            new PShopInfos { ShopInfos = { new() { UID = 1, buyCount = 2, dtLastBuy = Wed.AddHours(2) } } },
            new PShopInfos { ShopInfos = { new() { UID = 1, buyCount = 2, dtLastBuy = Wed.AddHours(1) }, new() { UID = 4, buyCount = 1 } } });
        Assert.Equal(new[] { (1, 3L, Wed.AddHours(2)), (4, 1L, PlayerDates.Epoch1900) }, shop.ShopInfos.Select(s => (s.UID, s.buyCount, s.dtLastBuy)));
    }

    [Fact]
    public void Claimed_sets_are_united_and_a_claim_both_devices_made_is_named()
    {
        // Only claims made by both since the shared version are named. 1 was already in it and 4
        // and 3 were each claimed on one side, which leaves 2.
        var (achieve, twice) = Merge(new PAchieveInfos { achieveClears = { 1 } }, new PAchieveInfos { achieveClears = { 1, 4, 2 } }, new PAchieveInfos { achieveClears = { 1, 2, 3 } });
        Assert.Equal(new[] { 1, 2, 3, 4 }, achieve.achieveClears);
        Assert.Equal(new[] { "2" }, twice);

        var (chapters, twiceChapters) = Merge(new PSpecialReward(), new PSpecialReward { specialRewardChapter = { "S1" } }, new PSpecialReward { specialRewardChapter = { "S1" } });
        Assert.Equal(new[] { "S1" }, chapters.specialRewardChapter);
        Assert.Equal(new[] { "S1" }, twiceChapters);

        // The same attendance week: days are claimed in order, so the union is the longer run.
        var (attend, days) = Merge(new PAttendInfo { iDay = 2, dtInitTime = Wed, dtRecive = Wed },
            new PAttendInfo { iDay = 3, dtInitTime = Wed, dtRecive = Wed.AddDays(1) }, new PAttendInfo { iDay = 4, dtInitTime = Wed.AddHours(3), dtRecive = Wed.AddDays(2) });
        Assert.Equal((4, Wed.AddDays(2)), (attend.iDay, attend.dtRecive));
        // From day 2, this device claimed day 3 and the other claimed days 3 and 4, so only day 3
        // was taken on both.
        Assert.Equal(new[] { "3" }, days);
        // A newer week replaces the older one whole; what was claimed in the older one stays paid.
        var (newWeek, none) = Merge(new PAttendInfo { iDay = 2, dtInitTime = Wed }, new PAttendInfo { iDay = 1, dtInitTime = Wed.AddDays(6), dtRecive = Wed.AddDays(6) },
            new PAttendInfo { iDay = 3, dtInitTime = Wed, dtRecive = Wed.AddDays(1) });
        Assert.Equal((1, Wed.AddDays(6)), (newWeek.iDay, newWeek.dtInitTime));
        Assert.Empty(none);

        PDailyQuests Quests(DateTime day, params (int Id, bool Done)[] q) => new() { dtInitTime = day, dailyQuests = q.Select(x => new PDailyQuest { dailyQuestID = x.Id, isDone = x.Done }).ToList() };
        // An hour later is still the same day, so a quest done on either side is done. Quest 1 was
        // finished on both and is named; quest 2 was finished only here.
        var (quests, questsTwice) = Merge(Quests(Wed, (1, false), (2, false)), Quests(Wed, (1, true), (2, true)), Quests(Wed.AddHours(1), (1, true), (2, false)));
        Assert.All(quests.dailyQuests, q => Assert.True(q.isDone));
        Assert.Equal(new[] { "1" }, questsTwice);
        // The other device is already a day ahead, so its unfinished quest stands and yesterday's
        // completion is not carried over.
        Assert.False(Merge(Quests(Wed, (1, true)), Quests(Wed, (1, true)), Quests(Wed.AddDays(1), (1, false))).Merged.dailyQuests[0].isDone);
    }
}
