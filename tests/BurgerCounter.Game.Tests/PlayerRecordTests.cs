/*
 * Checks that player table records survive being written to a JSON row and read back, and that the
 * rules kept on those records hold for currency, stars, stat levels, item counts and stages. The
 * two round-trip theories share FilledRecords and rebuild each record through Read, which calls
 * the constructor taking a JsonObject; IsDifferent then serves as the equality check. Other tests
 * feed hand-written JSON to the constructors to pin which keys are required, which are optional
 * and how a failure is named. The currency tests work on the goodsInfo held by UserManager.Ins and
 * listen to OnGoodsChange, so they depend on that shared state starting from zero.
 */
using System.Text.Json.Nodes;
using R3;

namespace BurgerCounter.Game.Tests;

public class PlayerRecordTests : GameTest
{
    /// <summary>
    /// Carries milliseconds and sits just before midnight on a leap day in UTC, so a format that
    /// drops the fraction or shifts the hour gives a different value when the record is read back.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 2, 29, 23, 59, 58, 123, DateTimeKind.Utc);

    /// <summary>Every table record, filled with values unlike its defaults.</summary>
    public static IEnumerable<object[]> FilledRecords()
    {
        // Each column field needs a value that differs from its default, because the one-field
        // theory copies it into a fresh record and expects a difference. A new column left out
        // here fails that theory.
        yield return new object[] { new PUserInfo { level = 3, _playStage = 12, maxStage = 14, clearMaxStage = 11, tutorial = 5 } };
        yield return new object[] { new PGoodsInfo { _Gold = 1234, _FreeDia = 5, _CashDia = 6 } };
        yield return new object[] { new PCollectionTypes { collectionTypes = { new PCollectionType { CollectionType1 = 9, Value = 12.5 }, new PCollectionType { CollectionType1 = 2, Value = 3 } } } };
        yield return new object[] { new PStageData { starCounts = { ["D1"] = 3, ["D12"] = 1 }, specialStarCount = { ["S13"] = 2 }, isTapJoy = true } };
        yield return new object[] { new PStatInfo { statLevels = { ["D3"] = 4 } } };
        // The negative count must come back as -1: reading a row does not raise it to zero.
        yield return new object[] { new PItemInfo { itemCounts = { ["D1"] = 2, ["D3"] = -1 }, adItem = 1 } };
        yield return new object[] { new PTicketInfo { ticketCount = 4, ticketTime = Moment } };
        yield return new object[] { new PAttendInfo { iDay = 3, dtRecive = Moment, dtInitTime = Moment.AddDays(-2) } };
        yield return new object[] { new PDailyQuests { dailyQuests = { new PDailyQuest { dailyQuestID = 2, startValue = 10, isDone = true } }, dtInitTime = Moment } };
        yield return new object[] { new PAchieveInfos { achieveClears = { 5, 1, 9 } } };
        yield return new object[] { new PRankData { stageStarCount = 40, statScoreAll = 9000, noStatScoreAll = 8000, statScoreMonth = 700, noStatScoreMonth = 600, scoreMonth = "2026-12" } };
        // The buy count of 5,000,000,000 is above the 32-bit maximum of 2,147,483,647, so it only
        // survives if it is written and read as a wider number.
        yield return new object[] { new PShopInfos { ShopInfos = { new PShopInfo { UID = 7, dtLastBuy = Moment, buyCount = 5_000_000_000 } } } };
        yield return new object[] { new PSpecialReward { specialRewardChapter = { "S1", "S2" } } };
    }

    /// <summary>
    /// The record's runtime type selects the constructor, so one theory serves all record types.
    /// Reflection wraps whatever that constructor throws in a TargetInvocationException.
    /// </summary>
    private static PTableRecord Read(PTableRecord like, JsonObject row) => (PTableRecord)Activator.CreateInstance(like.GetType(), row)!;

    [Theory]
    [MemberData(nameof(FilledRecords))]
    public void A_written_record_reads_back_equal_and_a_snapshot_copy_is_not_different(PTableRecord record)
    {
        var columns = record.FormatJsonData();
        // The row id can be read from a row but is not among the columns a record writes.
        Assert.False(columns.ContainsKey("inDate"));
        var text = columns.ToJsonString();
        // Going through text makes the reader meet parsed JSON values instead of nodes that still
        // hold the .NET values they were built from.
        var back = Read(record, (JsonObject)JsonNode.Parse(text)!);
        // The comparison is asked in both directions, since a check that walks only one side's
        // entries could miss extras on the other.
        Assert.False(back.IsDifferent(record), $"{record.GetType().Name} changed in a round trip: {text}");
        Assert.False(record.IsDifferent(back));
        var copy = Utility.DeepClone(record)!;
        Assert.False(copy.IsDifferent(record));
        // A filled record must differ from a default one; without this, an IsDifferent that
        // returned false for every record would pass the checks above.
        Assert.True(record.IsDifferent(Activator.CreateInstance(record.GetType()) as PTableRecord));
        Assert.True(record.IsDifferent(null));
    }

    /// <summary>A field declared once is read, written and compared: each one alone makes the record different and saved.</summary>
    [Theory]
    [MemberData(nameof(FilledRecords))]
    public void Each_declared_field_alone_is_detected_written_under_its_column_and_read_back(PTableRecord record)
    {
        var declared = record.GetType().GetFields().Where(f => f.IsDefined(typeof(ColumnAttribute), false)).ToList();
        // The sequences are compared in order, so the written columns must follow the order in
        // which reflection lists the fields, with nothing missing or added.
        Assert.Equal(declared.Select(f => ((ColumnAttribute)f.GetCustomAttributes(typeof(ColumnAttribute), false)[0]).Name), record.FormatJsonData().Select(c => c.Key));
        foreach (var field in declared)
        {
            var one = (PTableRecord)Activator.CreateInstance(record.GetType())!;
            // The value comes from a deep clone so that the fresh record does not share a
            // dictionary or list with the theory's record.
            field.SetValue(one, Utility.DeepClone(record)!.GetType().GetField(field.Name)!.GetValue(Utility.DeepClone(record)));
            Assert.True(one.IsDifferent((PTableRecord)Activator.CreateInstance(record.GetType())!), $"{record.GetType().Name}.{field.Name} is not detected");
            var back = Read(record, (JsonObject)JsonNode.Parse(one.FormatJsonData().ToJsonString())!);
            Assert.False(back.IsDifferent(one), $"{record.GetType().Name}.{field.Name} does not come back");
        }
        // The version arrives as the text "7" and is read as the number 7, but like the row id it
        // is not written back.
        var versioned = Read(record, (JsonObject)JsonNode.Parse(record.FormatJsonData().ToJsonString())!.AsObject().Also(o => o["version"] = "7"));
        Assert.Equal(7, versioned.version);
        Assert.False(versioned.FormatJsonData().ContainsKey("version"));
    }

    [Fact]
    public void A_new_players_stat_levels_are_the_ones_the_service_holds_to_a_replay_when_no_stats_were_saved()
    {
        // Drops the leading letter of each key, so "D3" becomes 3 and can be compared with the
        // numeric keys of the rules. Both sides are sorted because dictionary order carries no
        // meaning.
        var levels = new PStatInfo().statLevels.ToDictionary(kv => int.Parse(kv.Key[1..], System.Globalization.CultureInfo.InvariantCulture), kv => kv.Value);
        Assert.Equal(BurgerCounter.Rules.RulesInfo.NewPlayerLevels.OrderBy(kv => kv.Key), levels.OrderBy(kv => kv.Key));
    }

    [Fact]
    public void Values_may_arrive_as_text_and_the_row_id_is_kept()
    {
        // Nine in the morning at offset +09:00 is midnight UTC, which is the value expected below.
        var row = JsonNode.Parse("""{"inDate":"2026-12-01T00:00:00.000Z","ticketCount":"3","ticketTime":"2026-12-01T09:00:00+09:00"}""")!.AsObject();
        var t = new PTicketInfo(row);
        Assert.Equal("2026-12-01T00:00:00.000Z", t.indate);
        Assert.Equal(3, t.ticketCount);
        Assert.Equal(new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc), t.ticketTime);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, t.ticketTime.Kind);
        Assert.EndsWith("Z", PlayerDates.Write(t.ticketTime));
        var s = new PStageData(JsonNode.Parse("""{"starCounts":{"D1":"2"},"isTapJoy":"true"}""")!.AsObject());
        Assert.True(s.isTapJoy);
        Assert.Equal(2, s.GetStarCount(1));
    }

    /// <summary>
    /// A bad entry in a map is named by a dotted key, such as itemCounts.D1, while a bad list
    /// element moves into the table name with its index, such as DailyQuests.dailyQuests[0]. The
    /// first row lacks tutorial too, yet clearMaxStage is the key reported.
    /// </summary>
    [Theory]
    [InlineData(typeof(PUserInfo), """{"level":1,"playStage":1,"maxStage":1}""", "UserInfo", "clearMaxStage")]
    [InlineData(typeof(PGoodsInfo), """{"Gold":"lots","FreeDia":0,"CashDia":0}""", "GoodsInfo", "Gold")]
    [InlineData(typeof(PItemInfo), """{"itemCounts":{}}""", "ItemInfo", "adItem")]
    [InlineData(typeof(PItemInfo), """{"itemCounts":{"D1":"x"},"adItem":0}""", "ItemInfo", "itemCounts.D1")]
    [InlineData(typeof(PTicketInfo), """{"ticketCount":1,"ticketTime":"not a date"}""", "TicketInfo", "ticketTime")]
    [InlineData(typeof(PDailyQuests), """{"dailyQuests":[{"dailyQuestID":1,"startValue":0}],"dtInitTime":"2026-01-01T00:00:00Z"}""", "DailyQuests.dailyQuests[0]", "isDone")]
    [InlineData(typeof(PStageData), """{"starCounts":[1,2]}""", "StageData", "starCounts")]
    public void A_row_without_a_required_key_or_with_a_bad_value_fails_naming_table_and_key(Type type, string json, string table, string key)
    {
        // The record's own exception is the inner one, because the constructor is called through
        // reflection.
        var ex = Assert.Throws<System.Reflection.TargetInvocationException>(() => Activator.CreateInstance(type, JsonNode.Parse(json)!.AsObject()));
        var inner = Assert.IsType<PlayerRecordException>(ex.InnerException);
        Assert.Equal(table, inner.Table);
        Assert.Equal(key, inner.Key);
        Assert.Contains(table, inner.Message);
    }

    [Fact]
    public void Optional_keys_may_be_absent()
    {
        var s = new PStageData(JsonNode.Parse("""{"starCounts":{}}""")!.AsObject());
        Assert.Empty(s.specialStarCount);
        Assert.False(s.isTapJoy);
        // The count is text and the item id sits one level down under "item"; both are flattened
        // into the mail's item.
        var mail = new PMailData(JsonNode.Parse("""{"inDate":"p1","expirationDate":"2026-12-30T00:00:00Z","title":"t","content":"c","items":[{"itemCount":"50","item":{"ItemId":"FD"}}]}""")!.AsObject());
        Assert.Null(mail.rankType);
        Assert.Equal("FD", mail.items[0].itemID);
        Assert.Equal(50, mail.items[0].itemCount);
        Assert.Equal(Device, new PMailData().expirationDate);
        Assert.Empty(new PSpecialReward(new JsonObject()).specialRewardChapter);
    }

    /// <summary>
    /// Each case spends 5. With 3 bought and 10 free, the 3 go first and the other 2 come from the
    /// free ones, leaving 0 and 8; with 7 bought, the free ones stay at 10.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0, 8)]
    [InlineData(0, 10, 0, 5)]
    [InlineData(7, 10, 2, 10)]
    [InlineData(5, 0, 0, 0)]
    public void Spending_diamonds_takes_bought_ones_first(int cash, int free, int cashAfter, int freeAfter)
    {
        var changes = new List<EItemClass>();
        using var _ = UserManager.Ins.OnGoodsChange.Subscribe(changes.Add);
        var g = UserManager.Ins.goodsInfo;
        // Writing the underscore fields directly raises no change event, so the list below holds
        // only what UseDia reports.
        g._CashDia = cash;
        g._FreeDia = free;
        g.UseDia(5);
        Assert.Equal(cashAfter, g._CashDia);
        Assert.Equal(freeAfter, g._FreeDia);
        // One FD event covers the whole spend, even in the case where only bought diamonds were
        // taken.
        Assert.Equal(new[] { EItemClass.FD }, changes);
        Assert.Equal(5, UserManager.Ins.GetCollectionValue(ECollectionType.DiaUse));
    }

    [Fact]
    public void Currency_properties_report_their_class()
    {
        var changes = new List<EItemClass>();
        using var _ = UserManager.Ins.OnGoodsChange.Subscribe(changes.Add);
        var g = UserManager.Ins.goodsInfo;
        g.Gold += 10;
        g.FreeDia = 3;
        g.CashDia = 2;
        Assert.Equal(new[] { EItemClass.GD, EItemClass.FD, EItemClass.CD }, changes);
        Assert.Equal(5, g.GetTotalDia);
        var clone = Utility.DeepClone(g)!;
        // Still three events: cloning copies the fields without going through the properties that
        // notify.
        Assert.Equal(3, changes.Count);
        Assert.Equal(10, clone._Gold);
    }

    [Fact]
    public void Stars_grow_to_three_and_only_the_first_reaches_a_level()
    {
        var s = new PStageData();
        // The return value is true only when the count goes from 0 to 1. The second and third
        // calls still add a star but return false, and the fourth leaves the count at 3.
        Assert.True(s.AddStarCount(4));
        Assert.Equal(1, s.GetStarCount(4));
        Assert.False(s.AddStarCount(4));
        Assert.False(s.AddStarCount(4));
        Assert.False(s.AddStarCount(4));
        Assert.Equal(3, s.GetStarCount(4));
        s.AddSpecialStarCount("S1", 3);
        Assert.Equal(1, s.GetSpecialStarCount("S1", 3));
        // The special key is the given id followed by the number: "S1" and 3 make "S13".
        Assert.True(s.specialStarCount.ContainsKey("S13"));
        Assert.Equal(0, s.GetStarCount(5));
    }

    [Fact]
    public void Stat_levels_and_item_counts()
    {
        var fresh = new PStatInfo();
        foreach (var t in new[] { 1, 2, 8, 9 }) Assert.Equal(1, fresh.GetLevel(t));
        foreach (var t in new[] { 3, 4, 5, 6, 7, 10 }) Assert.Equal(0, fresh.GetLevel(t));
        var read = new PStatInfo(JsonNode.Parse("""{"statLevels":{"D3":2}}""")!.AsObject());
        // Levels read from a row replace the starting ones entirely, so stat 1, which starts at 1
        // in a fresh record, reads 0 when the row omits it.
        Assert.Equal(0, read.GetLevel(1));
        Assert.Equal(2, read.GetLevel(3));

        var items = new PItemInfo();
        // Using an item that has no entry must not create one, or the record would gain a key.
        items.UseItemCount(2, 1);
        Assert.False(items.itemCounts.ContainsKey("D2"));
        // A count never goes below zero.
        items.itemCounts["D2"] = 0;
        items.UseItemCount(2, 1);
        Assert.Equal(0, items.GetItemCount(2));
    }

    [Fact]
    public void Number_keys()
    {
        Assert.Equal("D12", DKey.Of(12));
        Assert.Equal("S13", DKey.Special("S1", 3));
        var u = new PUserInfo();
        // Setting playStage lifts maxStage when it goes past it, and going back to stage 2 leaves
        // maxStage at 5.
        u.playStage = 5;
        Assert.Equal(5, u.maxStage);
        u.playStage = 2;
        Assert.Equal(5, u.maxStage);
        Assert.Equal(2, u._playStage);
    }
}

internal static class JsonObjectTestExtensions
{
    /// <summary>
    /// Changes the object in place and returns that same object, so a key can be added in the
    /// middle of an expression.
    /// </summary>
    public static JsonObject Also(this JsonObject o, Action<JsonObject> change)
    {
        change(o);
        return o;
    }
}
