using System.Diagnostics;
using System.Globalization;

namespace BurgerCounter.LoadBench;

/// <summary>
/// CPU time (user and system, all threads) of the processes that serve a run, read from /proc: the server
/// processes, PostgreSQL (the postmaster, its live backends and what its ended children used) and Redis, and
/// this tool itself. Figures for a service on another machine, or without /proc, are missing (NaN).
/// </summary>
internal sealed class CpuMeter(IReadOnlyList<int> servers, int? postmaster, int? redis)
{
    private static readonly double TickSeconds = 1.0 / ClockTicks();

    public readonly record struct Reading(double Server, double Postgres, double Redis, double Tool);

    public Reading Read() => new(
        servers.Sum(pid => Seconds(pid, withChildren: false)),
        postmaster is { } pm ? Seconds(pm, withChildren: true) + Children(pm).Sum(pid => Seconds(pid, withChildren: false)) : double.NaN,
        redis is { } r ? Seconds(r, withChildren: false) : double.NaN,
        Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds);

    public static Reading Difference(Reading before, Reading after) =>
        new(after.Server - before.Server, after.Postgres - before.Postgres, after.Redis - before.Redis, after.Tool - before.Tool);

    /// <summary>The process's CPU seconds; with its children, also those of its children that ended and were waited for.</summary>
    private static double Seconds(int pid, bool withChildren)
    {
        var fields = StatFields(pid);
        if (fields is null) return 0;
        // After the command name: state (0), ppid (1), ... utime (11), stime (12), cutime (13), cstime (14).
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        if (withChildren) ticks += long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture);
        return ticks * TickSeconds;
    }

    public static int? Parent(int pid) => StatFields(pid) is { } f ? int.Parse(f[1], CultureInfo.InvariantCulture) : null;

    private static IEnumerable<int> Children(int parent)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
            if (int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && Parent(pid) == parent)
                yield return pid;
    }

    private static string[]? StatFields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name may hold spaces and parentheses: the fields start after its last ')'.
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int ClockTicks()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("getconf", "CLK_TCK") { RedirectStandardOutput = true })!;
            var text = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var hz) && hz > 0 ? hz : 100;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return 100;
        }
    }
}
