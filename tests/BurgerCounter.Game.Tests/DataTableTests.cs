/*
 * Checks how JsonManager turns JSON tables into strings and typed records, and how UserManager
 * picks the language the strings are read in. Each test runs on the empty content folder that
 * GameTest creates, so a table exists only once the test supplies it. Strings written with
 * WriteContent are picked up by the next LoadJson, while SetTable hands over a server table
 * directly and needs no reload. Results are read back through GetString and GetJson.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

public class DataTableTests : GameTest
{
    /// <summary>
    /// The raw literal holds two backslashes before the n, which JSON decodes to a backslash and an
    /// n; GetString must turn that pair into a real line break.
    /// </summary>
    private const string AppStrings = """[{"StringID":1,"KR":"확인","EN":"OK"},{"StringID":2,"KR":"첫 줄\\n둘째 줄","EN":"first\\nsecond"}]""";

    [Fact]
    public void Before_server_tables_lists_are_empty_and_strings_come_from_the_app_file()
    {
        WriteContent("strings/StringJson.json", AppStrings);
        JsonManager.Ins.LoadJson();
        Assert.Empty(JsonManager.Ins.GetJson<ShopData>());
        Assert.Empty(JsonManager.Ins.GetJson(typeof(StageData)));
        Assert.Equal("OK", JsonManager.Ins.GetString(1));
        Assert.Equal("first\nsecond", JsonManager.Ins.GetString(2));
        Assert.Equal("string error (None id)", JsonManager.Ins.GetString(99));
        UserManager.Ins.eLanguage = ELanguage.KR;
        Assert.Equal("첫 줄\n둘째 줄", JsonManager.Ins.GetString(2));
    }

    [Fact]
    public void A_server_string_table_replaces_the_app_file_entirely()
    {
        WriteContent("strings/StringJson.json", AppStrings);
        JsonManager.Ins.LoadJson();
        // The ID arrives as the text "5" and is still found by the number 5. ID 1 exists in the
        // app file alone, so its error text shows that the two tables are not merged.
        SetTable("StringJson", """[{"StringID":"5","KR":"다섯","EN":"five"}]""");
        Assert.Equal("five", JsonManager.Ins.GetString(5));
        Assert.Equal("string error (None id)", JsonManager.Ins.GetString(1));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not an array")]
    public void A_missing_or_bad_string_file_is_logged_and_lookups_say_null(string? content)
    {
        if (content != null) WriteContent("strings/StringJson.json", content);
        var lines = new List<(LogLevel, string)>();
        using (Log.Listen((l, m) => lines.Add((l, m))))
        {
            JsonManager.Ins.LoadJson();
            Assert.Equal("null", JsonManager.Ins.GetString(3));
        }
        Assert.Contains(lines, x => x.Item1 == LogLevel.Error && x.Item2.StartsWith("LoadJson Error : ", StringComparison.Ordinal));
        Assert.Contains(lines, x => x.Item2 == "Local Json Load Complete");
        Assert.Contains(lines, x => x.Item1 == LogLevel.Error && x.Item2 == "String Json is null.! (ID : 3 )");
    }

    [Fact]
    public void A_bad_string_file_keeps_the_strings_read_before()
    {
        WriteContent("strings/StringJson.json", AppStrings);
        JsonManager.Ins.LoadJson();
        // The second load cannot parse the file, so the table from the first load stays in use and
        // LoadError remains null.
        WriteContent("strings/StringJson.json", "{ not an array");
        JsonManager.Ins.LoadJson();
        Assert.Equal("OK", JsonManager.Ins.GetString(1));
        Assert.Null(JsonManager.Ins.LoadError);
    }

    [Fact]
    public void A_key_given_twice_in_the_string_file_keeps_its_first_value_and_is_named()
    {
        // Two kinds of repeat at once: row 0 names StringID twice and keeps 1, not 2, which makes
        // row 1 a second row for StringID 1. The first wins both times, so ID 1 reads "a".
        WriteContent("strings/StringJson.json", """[{"StringID":1,"StringID":2,"KR":"가","EN":"a"},{"StringID":1,"KR":"나","EN":"b"}]""");
        JsonManager.Ins.LoadJson();
        Assert.Null(JsonManager.Ins.LoadError);
        Assert.Equal("a", JsonManager.Ins.GetString(1));
        Assert.Contains(JsonManager.Ins.ContentProblems, p => p.EndsWith("StringJson[0]: the key 'StringID' is given twice; the first value is kept", StringComparison.Ordinal));
        Assert.Contains("table 'StringJson': StringID 1 is given again in row 1; the first row is kept", JsonManager.Ins.ContentProblems.Select(p => p[(p.IndexOf(": table", StringComparison.Ordinal) + 2)..]));
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, -1, ELanguage.KR, 0)]
    [InlineData(SystemLanguage.English, -1, ELanguage.EN, 1)]
    [InlineData(SystemLanguage.Japanese, -1, ELanguage.EN, 1)]
    [InlineData(SystemLanguage.Korean, 5, ELanguage.EN, 5)]
    [InlineData(SystemLanguage.English, 0, ELanguage.KR, 0)]
    public void The_language_rule(SystemLanguage device, int stored, ELanguage expected, int storedAfter)
    {
        Application.systemLanguage = device;
        // A stored value of -1 stands for no choice yet, so the key is left unset and the device
        // language decides: Korean gives KR and stores 0, the others here give EN and store 1. A
        // stored value wins over the device; 5 reads as EN and is kept as 5.
        if (stored != -1) PlayerPrefs.SetInt("Language", stored);
        Assert.Equal(expected, UserManager.Ins.eLanguage);
        Assert.Equal(storedAfter, PlayerPrefs.GetInt("Language", -1));
    }

    [Fact]
    public void Rows_convert_by_key_with_numbers_as_text_and_defaults_for_missing_keys()
    {
        // CostType 7 and ShopTab 9 map to Error, as does the SellType that row 1 lacks, and IsUse
        // 2 counts as false. FakeCost and BeforeUID are absent and read as -1, not 0.
        SetTable("ShopData", """[{"UID":"7","CostType":7,"IsUse":2,"Cost_EN":"0.99","ShopTab":3,"SellType":1},{"UID":8,"IsUse":1,"CostType":-2,"ShopTab":9}]""");
        SetTable("ItemList", "[{}]");
        var shop = JsonManager.Ins.GetJson<ShopData>();
        Assert.Equal(7, shop[0].UID);
        Assert.Equal(-1, shop[0].FakeCost);
        Assert.Equal(-1, shop[0].BeforeUID);
        Assert.Equal(0.99, shop[0].Cost_EN);
        Assert.Equal(ECostType.Error, shop[0].eCostType);
        Assert.False(shop[0].isUse);
        Assert.Equal(EShopTab.Goods, shop[0].eShopTab);
        Assert.Equal(ESellType.Daily, shop[0].eSellType);
        Assert.True(shop[1].isUse);
        Assert.Equal(ECostType.Ads, shop[1].eCostType);
        Assert.Equal(EShopTab.Error, shop[1].eShopTab);
        Assert.Equal(ESellType.Error, shop[1].eSellType);
    }

    [Fact]
    public void Returned_records_are_fresh_each_time_and_a_replaced_table_is_seen()
    {
        SetTable("StageData", """[{"Stage":1,"Star1":10,"Star2":11,"Star3":12,"GameType":9,"PosX":"-120.5"}]""");
        var first = JsonManager.Ins.GetJson<StageData>();
        Assert.Equal(0, first[0].GetStar(0));
        Assert.Equal(11, first[0].GetStar(2));
        Assert.Equal(0, first[0].GetStar(4));
        Assert.Equal(EGameType.TimeGold, first[0].eGameType);
        Assert.Equal(-120.5f, first[0].PosX);
        // Changes both the record and the list, then reads again: 10 comes back because GetJson
        // hands out new objects, so callers cannot alter the table through them.
        first[0].Star1 = 99;
        first.Clear();
        Assert.Equal(10, JsonManager.Ins.GetJson<StageData>()[0].Star1);

        SetTable("StageData", """[{"Stage":1,"GameType":3},{"Stage":2,"GameType":-100}]""");
        var second = JsonManager.Ins.GetJson<StageData>();
        Assert.Equal(2, second.Count);
        Assert.Equal(EGameType.CountCount, second[0].eGameType);
        Assert.Equal(EGameType.StatMode, second[1].eGameType);
    }

    [Fact]
    public void Collection_rows_copy_their_measure()
    {
        SetTable("AchieveData", """[{"CollectionType1":9,"Value":"100","AchieveID":3,"Title":300,"RewardGroupID":2}]""");
        var a = JsonManager.Ins.GetJson<AchieveData>()[0];
        // The measure is a copy of the row's fields, so setting it to 1 leaves the row at 100;
        // CopyTo fills an existing object from the row.
        var measure = a.collectionType;
        Assert.Equal(9, measure.CollectionType1);
        Assert.Equal(100, measure.Value);
        measure.Value = 1;
        Assert.Equal(100, a.Value);
        var into = new CollectionType();
        a.CopyTo(ref into);
        Assert.Equal(100, into.Value);
    }
}
