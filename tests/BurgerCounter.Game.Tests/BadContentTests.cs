/*
 * Runs the game and its embedded service on a private copy of the JSON content and checks how
 * damaged content is reported. The constructor copies the files below ContentRoot, and the tests
 * then cut or rewrite one of them, or hand a bad table straight to JsonManager. A first start on a
 * bad file must end in an error popup, while damage after a good start must only be reported, with
 * the last good copy in use. A write to a content file is followed by ClearTextCache, so that the
 * next load sees the new text.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A first start on content that a broken install has cut short: the player is told which file, and the game quits.</summary>
public class BadContentTests : GameTest
{
    private readonly UiDriver driver;

    public BadContentTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so names such as "tables/StageData.json"
            // resolve the same way below ContentRoot. File.Copy does not overwrite: a file already
            // there would make the constructor throw.
            var copy = Path.Combine(ContentRoot, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        driver = new UiDriver(Host);
        GameBoot.Register(Host.Context);
        UserManager.Ins.isTos = true;
    }

    [Theory]
    [InlineData("tables/StageData.json")]
    [InlineData("tables/Chapters.json")]
    [InlineData("strings/StringJson.json")]
    public void A_cut_content_file_shows_an_error_naming_it_and_quits(string relative)
    {
        var file = Path.Combine(ContentRoot, relative);
        // Keeping the first 300 characters breaks the JSON off part way. The range throws on a
        // shorter file, so a file added to the cases must be longer than 300 characters.
        File.WriteAllText(file, File.ReadAllText(file)[..300]);
        Host.Context.Resources.ClearTextCache();

        SceneManager.LoadScene(LoginManager.SceneName);
        Assert.True(driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxYes>() != null, 10, "the error"), "no error was shown");
        Host.Frames(1);
        var error = PopupBox.Ins.Top<PopupBoxYes>()!;
        Assert.Equal("Error", error.title!.text);
        // Only the start is compared: the full path and the colon are fixed, and what follows is
        // left open.
        Assert.StartsWith("The game's files could not be read:\n" + Path.GetFullPath(file) + ": ", error.desc!.text);
        Assert.Equal("Quit", error.btYesName!.text);
        Assert.False(driver.IsActive("Login/Canvas/AuthGroup"));

        driver.Tap(UiDriver.PathOf(error.gameObject) + "/Panel/btYes");
        // The quit shows as a flag on the context, so the host still runs and can be checked after
        // the tap.
        Host.Frames(2);
        Assert.True(Host.Context.QuitRequested);
    }
    /// <summary>
    /// Rewrites one content file with what change makes of its whole text. A Replace that finds
    /// nothing writes the file back as it was, so the search texts must match the shipped files to
    /// the space.
    /// </summary>
    private void Damage(string relative, Func<string, string> change)
    {
        var file = Path.Combine(ContentRoot, relative);
        File.WriteAllText(file, change(File.ReadAllText(file)));
        Host.Context.Resources.ClearTextCache();
    }

    /// <summary>
    /// Turns the Stage 1 goal from 45 to -5. The text stays well-formed JSON, so only a check of
    /// the values can object to it.
    /// </summary>
    private static string NegativeGoal(string stages) => stages.Replace("\"Stage\": 1, \"Star1\": 11, \"Star2\": 12, \"Star3\": 13, \"GameType\": 1, \"GameTypeValue0\": 45", "\"Stage\": 1, \"Star1\": 11, \"Star2\": 12, \"Star3\": 13, \"GameType\": 1, \"GameTypeValue0\": -5");

    /// <summary>A table's rows as the service hands them out (through a guest of its own).</summary>
    private static JsonArray ServerRows(BurgerCounter.Service.BackendService service, string table)
    {
        // Cells in the table list are wrapped by type, "S" for text and "N" for numbers. The list
        // gives the table's selectedChartFileId, which fetches the contents, and FlattenRows
        // unwraps the cells so that callers can read r["Stage"] directly. First throws if the
        // table is not listed.
        var session = service.GuestSignIn(null).Body!["sessionToken"]!.GetValue<string>();
        var list = service.GetServerTableList(session).Body!["rows"]!.AsArray().OfType<JsonObject>();
        var id = long.Parse(list.First(r => (string)r["chartName"]!["S"]! == table)["selectedChartFileId"]!["N"]!.ToString());
        return BurgerCounter.Client.TypedCells.FlattenRows(service.GetServerTableContents(session, id).Body);
    }

    [Fact]
    public void A_bad_table_on_a_first_start_names_its_file_table_and_key()
    {
        Damage("tables/StageData.json", NegativeGoal);
        SceneManager.LoadScene(LoginManager.SceneName);
        Assert.True(driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxYes>() != null, 10, "the error"), "no error was shown");
        Host.Frames(1);
        var error = PopupBox.Ins.Top<PopupBoxYes>()!;
        // The file parses here, so the message can go further than the path and point at the
        // table, the row's Stage and the refused value.
        Assert.Contains(Path.Combine(ContentRoot, "tables", "StageData.json") + ": table 'StageData' Stage 1: GameTypeValue0 is -5", error.desc!.text);
    }

    /// <summary>
    /// The second value is either a keyword of the switch in the test or, when no keyword matches,
    /// the new file text itself: "[]" leaves a table without rows.
    /// </summary>
    public static TheoryData<string, string> LaterDamage => new()
    {
        { "tables/StageData.json", "[]" },
        { "tables/StageData.json", "negative" },
        { "tables/StageData.json", "repeated" },
        { "tables/TipString.json", "twice" },
    };

    [Theory]
    [MemberData(nameof(LaterDamage))]
    public void A_table_damaged_after_a_good_start_is_named_and_the_last_good_copy_is_used(string relative, string damage)
    {
        // This start on undamaged content has to come before Damage, since it provides the last
        // good copy that the later start falls back on.
        Server.Start();
        Restart();
        // "repeated" puts a second Stage 2 row ahead of the others, and "twice" gives one row the
        // key StringID two times, first 5001 and then 7.
        Damage(relative, text => damage switch
        {
            "negative" => NegativeGoal(text),
            "repeated" => text.Replace("[\n", "[\n  {\"Stage\": 2, \"Star1\": 11, \"Star2\": 12, \"Star3\": 13, \"GameType\": 1, \"GameTypeValue0\": 1, \"GameTypeValue1\": 1, \"MaxFoodCount\": 3, \"NeedFood\": 2, \"PosX\": 0.0},\n", StringComparison.Ordinal),
            "twice" => text.Replace("{\"TipID\": 1, \"StringID\": 5001}", "{\"TipID\": 1, \"StringID\": 5001, \"StringID\": 7}", StringComparison.Ordinal),
            _ => damage,
        });
        // Opened before the service starts again, so that the lines written during the start are
        // caught.
        using var log = new LogLines();
        var service = Server.Start();
        var file = Path.Combine(ContentRoot, relative);
        var stages = ServerRows(service, "StageData");
        // A repeated key does not condemn the table: its first value, 5001, is served, and the
        // checks for a replaced table below do not apply.
        if (damage == "twice")
        {
            Assert.Contains(log, l => l.Contains($"{file}: TipString[0]: the key 'StringID' is given twice; the first value is kept"));
            Assert.Contains(ServerRows(service, "TipString"), r => (long)r!["TipID"]! == 1 && (long)r["StringID"]! == 5001);
            return;
        }
        Assert.Contains(log, l => l.Contains(file + ": table 'StageData'"));
        var first = stages.OfType<JsonObject>().First(r => (long)r["Stage"]! == 2);
        // With "[]" there is no Stage 1 row and with "negative" its goal is -5, so in those cases
        // 45 can come only from the good copy.
        Assert.Equal(45L, (long)stages.OfType<JsonObject>().First(r => (long)r["Stage"]! == 1)["GameTypeValue0"]!);
        if (damage == "repeated") Assert.Equal(1L, (long)first["GameTypeValue0"]!);
    }

    [Fact]
    public void The_game_keeps_the_first_value_of_a_server_row_s_repeated_key_and_uses_its_own_copy_of_a_bad_table()
    {
        var json = JsonManager.Ins;
        // JsonNode.Parse lets the repeated key through, so SetTable itself has to deal with it. It
        // still accepts the table, and the message gives the row by index.
        Assert.True(json.SetTable("TipString", (JsonArray)JsonNode.Parse("[{\"TipID\": 1, \"StringID\": 5001, \"StringID\": 7}]")!));
        Assert.Equal(5001, Assert.Single(json.GetJson<TipString>()).StringID);
        Assert.Contains("table 'TipString' row [0]: the key 'StringID' is given twice; the first value is kept", json.ContentProblems);

        json.SetTable("StageData", (JsonArray)JsonNode.Parse("[]")!);
        Assert.Contains("table 'StageData' has no rows; the game's own copy is used", json.ContentProblems);
        Assert.Equal(45, json.GetJson<StageData>().Single(s => s.Stage == 1).GameTypeValue0);
    }

    [Fact]
    public void A_string_file_emptied_after_a_good_start_reads_from_its_last_good_copy_and_is_named()
    {
        // The first load must succeed before the damage, as it supplies the copy used later. The
        // second load reports the emptied file in ContentProblems and leaves LoadError null,
        // because the game can go on.
        JsonManager.Ins.LoadJson();
        Assert.Null(JsonManager.Ins.LoadError);
        Damage("strings/StringJson.json", _ => "[]");
        JsonManager.Ins.LoadJson();
        Assert.Null(JsonManager.Ins.LoadError);
        Assert.Equal("Quit", JsonManager.Ins.GetString(4));
        Assert.Contains(JsonManager.Ins.ContentProblems, p => p.StartsWith(Path.Combine(ContentRoot, "strings", "StringJson.json") + ": table 'StringJson' has no rows", StringComparison.Ordinal));
    }
}
