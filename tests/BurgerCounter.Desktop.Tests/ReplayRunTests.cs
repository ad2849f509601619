/*
 * Plays a scripted game in one process, then replays its recording in a second process and
 * compares the results. The first run leaves a posted score on the board and a replay file in its
 * data folder. The second run gets that file with a different data folder, so it can't lean on the
 * first run's saved state. A copy of the file with a changed rules version must then be refused
 * with an error that names both versions.
 */
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>A play the game recorded replays the same in a fresh process and on the embedded service's board; one of other rules is refused.</summary>
public class ReplayRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayRunTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_recorded_play_gives_the_same_score_in_a_fresh_process_and_on_the_board_and_other_rules_are_refused_clearly()
    {
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "play.txt");
        // The script ends with the ranks step because the last JSON line of the output is read for
        // the board's rows.
        File.WriteAllLines(script, ["waitfor Game/Canvas/btPause 20", "bot 0.25 200", "ranks StatScoreAll"]);
        var (code, stdout, stderr) = ProgramRun.Run(["--headless", "--data-dir", data, "--play", "-100", "--seed", "31", "--script", script]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var board = ProgramRun.JsonLines(stdout).Last()["rows"]!.AsArray();
        // Exactly one row is expected, since the data folder is new and one play was posted. A
        // score of zero would make the later comparison prove little, so it must be positive.
        long posted = (long)Assert.Single(board)!["score"]!;
        Assert.True(posted > 0);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.replay.json"));
        (code, stdout, stderr) = ProgramRun.Run(["--headless", "--data-dir", Path.Combine(dir, "other"), "--replay", file]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var watched = ProgramRun.JsonLines(stdout).Last();
        Assert.True((bool)watched["reproduces"]!);
        // The replayed gold must equal the score on the board, and the digest must equal the one
        // stored in the recording, so the replay is checked against both the service and the file.
        Assert.Equal(posted, (long)watched["gold"]!);
        var recorded = JsonNode.Parse(File.ReadAllText(file))!["result"]!;
        Assert.Equal((string)recorded["digest"]!, (string)watched["digest"]!);

        var other = (JsonObject)JsonNode.Parse(File.ReadAllText(file))!;
        // Only the rules number changes; the rest of the recording is the one that just replayed
        // successfully, so the refusal can come only from the version.
        other["rules"] = 99;
        var edited = Path.Combine(dir, "other-rules.replay.json");
        File.WriteAllText(edited, other.ToJsonString());
        (code, stdout, stderr) = ProgramRun.Run(["--headless", "--data-dir", Path.Combine(dir, "other"), "--replay", edited]);
        Assert.Equal(1, code);
        Assert.Contains("recorded with rules version 99", stderr);
        Assert.Contains("this build plays rules version 1", stderr);
    }
}
