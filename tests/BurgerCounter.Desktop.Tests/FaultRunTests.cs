using System.Diagnostics;

namespace BurgerCounter.Desktop.Tests;

/// <summary>A short fault run: the game killed ten times at random moments of its plays and saves loses nothing.</summary>
public class FaultRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bc-faults-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Ten_kills_leave_a_sound_database_files_that_parse_and_every_confirmed_save()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "BurgerCounter.FaultRun.dll"), "--kills", "10", "--seed", "18", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var run = Process.Start(psi)!;
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(TimeSpan.FromMinutes(5)), "the fault run did not finish");
        var lines = stdout.Trim().Split('\n');
        Assert.True(run.ExitCode == 0, stdout + await stderr);
        Assert.Equal("tried 10 survived 10 lost 0", lines[^1].Trim());
        // The run got somewhere: plays were won and saved between the kills.
        Assert.DoesNotContain("gold 0, stars 0, burgers 0 confirmed", lines[^2]);
    }
}
