using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>The player's dead ends and feedback (docs/scripts/dead-ends.txt) through the program, headless, on a
/// fresh data folder after the first run and a won stage 1.</summary>
public class FeedbackScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-feedback-" + Guid.NewGuid().ToString("N"));

    public FeedbackScriptTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Shortages_offer_their_way_out_and_a_locked_stage_says_what_opens_it()
    {
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, ProgramRun.Script("first-run.txt") + ProgramRun.Script("play-stage-one.txt") + ProgramRun.Script("dead-ends.txt"));
        var (code, stdout, stderr) = ProgramRun.Run(new[] { "--headless", "--language", "EN", "--data-dir", Path.Combine(dir, "data"), "--script", file }, workDir: dir, timeoutSeconds: 240);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var state = (JsonObject)ProgramRun.JsonLines(stdout).Last()["state"]!;
        Assert.Equal(0, (int)state["TicketInfo"]!["ticketCount"]!);
    }
}
