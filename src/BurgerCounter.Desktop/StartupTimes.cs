using System.Diagnostics;
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop;

/// <summary>
/// The cold-start figures of one run (--startup-times): when the process started, when its first frame was shown and
/// when the lobby's first frame was, as Unix milliseconds so that a caller that started the process through another
/// (dotnet run) can measure from its own start, and as milliseconds from this process's start.
/// </summary>
public sealed class StartupTimes
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private DateTime? firstFrame;

    /// <summary>Called after each shown frame; true once the lobby's first frame was shown (the line is then printed).</summary>
    public bool AfterFrame(bool inLobby, TextWriter output)
    {
        var now = DateTime.UtcNow;
        firstFrame ??= now;
        if (!inLobby) return false;
        output.WriteLine(new JsonObject
        {
            ["process_start_unix_ms"] = Unix(processStart),
            ["first_frame_unix_ms"] = Unix(firstFrame.Value),
            ["lobby_unix_ms"] = Unix(now),
            ["first_frame_ms"] = Math.Round((firstFrame.Value - processStart).TotalMilliseconds),
            ["lobby_ms"] = Math.Round((now - processStart).TotalMilliseconds),
        }.ToJsonString());
        return true;
    }

    private static long Unix(DateTime t) => new DateTimeOffset(t, TimeSpan.Zero).ToUnixTimeMilliseconds();
}
