using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The program as a player meets it: a first start on a fresh data folder, a play, and a second start.</summary>
public class RestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-restart-" + Guid.NewGuid().ToString("N"));

    public RestartTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private (JsonObject state, string log) Run(string script)
    {
        var file = Path.Combine(dir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--language", "EN", "--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--script", file }, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var last = stdout.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{'));
        // The log goes to standard error.
        return ((JsonObject)JsonNode.Parse(last)!["state"]!, stderr);
    }

    [Fact]
    public void A_log_folder_that_is_a_file_does_not_stop_the_program_which_says_why_and_plays_on()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "logs"), "not a folder");
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--data-dir", data, "--play", "1", "--frames", "120" });
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("The log file cannot be written", stderr);
        Assert.True(File.Exists(Path.Combine(data, "backend.db")));
    }

    [Fact]
    public void First_run_with_terms_guest_and_nickname_then_a_won_stage_is_there_after_the_program_starts_again()
    {
        var (before, first) = Run(ProgramRun.Script("first-run.txt") + ProgramRun.Script("play-stage-one.txt"));
        Assert.Contains("PopupBox.Show : PopupBoxToS(Clone)", first);
        Assert.Contains("btAuthGuest", first);
        Assert.Equal("ChefBun", before["nickname"]!.ToString());

        var (after, second) = Run("waitfor Main/Canvas/TopUI 20\nstate\n");
        foreach (var skipped in new[] { "PopupBoxToS", "btAuthGuest", "PopupBoxNickNameChange" }) Assert.DoesNotContain(skipped, second);
        Assert.Equal("Main", after["scene"]!.ToString());
        Assert.Equal("ChefBun", after["nickname"]!.ToString());
        Assert.Equal(before["inDate"]!.ToString(), after["inDate"]!.ToString());
        foreach (var table in new[] { "GoodsInfo", "StageData", "StatInfo", "ItemInfo" })
            Assert.Equal(before[table]!.ToJsonString(), after[table]!.ToJsonString());
        Assert.Equal(before["TicketInfo"]!["ticketCount"]!.ToString(), after["TicketInfo"]!["ticketCount"]!.ToString());
        Assert.Equal("1", after["StageData"]!["starCounts"]!["D1"]!.ToString());
        Assert.True((int)after["GoodsInfo"]!["Gold"]! > 0);
    }

    private static int Count(string log, string text) => log.Split('\n').Count(l => l.Contains(text));

    [Fact]
    public void The_attendance_board_opens_by_itself_once_a_day_and_quests_and_achievements_pay_once_across_starts()
    {
        const string board = "PopupBox.Show : PopupBoxAttendance(Clone)";
        // Every run starts its clock at today's noon, so no run meets a midnight of its own.
        var noon = DateTime.UtcNow.Date.AddHours(12);
        string Noon() => "clock " + (noon - DateTime.UtcNow).TotalMinutes.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + "\n";
        var (first, firstLog) = Run(Noon() + ProgramRun.Script("first-run.txt"));
        Assert.Equal(1, Count(firstLog, board));
        Assert.Equal("1", first["AttendInfo"]!["iDay"]!.ToString());
        Assert.Equal("1000", first["GoodsInfo"]!["Gold"]!.ToString());

        // The same day, the script finds the board closed and opens it itself after moving the clock a day.
        var (second, secondLog) = Run(Noon() + ProgramRun.Script("daily-rewards.txt"));
        Assert.Equal(1, Count(secondLog, board));
        Assert.Equal("2", second["AttendInfo"]!["iDay"]!.ToString());
        Assert.Equal("[26]", second["AchieveInfos"]!["achieveClears"]!.ToJsonString());

        // Started again on the real day, which is a day before the clock of the last run: nothing opens,
        // nothing is set up again, and what was claimed stays claimed.
        var (third, thirdLog) = Run(Noon() + "waitfor Main/Canvas/TopUI 20\nwait 1\nstate\n");
        Assert.Equal(0, Count(thirdLog, board));
        foreach (var table in new[] { "GoodsInfo", "AttendInfo", "AchieveInfos", "DailyQuests", "CollectionType" })
            Assert.Equal(second[table]!.ToJsonString(), third[table]!.ToJsonString());
        Assert.Contains(third["DailyQuests"]!["dailyQuests"]!.AsArray(), q => (int)q!["dailyQuestID"]! == 8 && (bool)q["isDone"]!);
    }
}
