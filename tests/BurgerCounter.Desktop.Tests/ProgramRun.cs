/*
 * Starts programs as child processes for the tests and hands back exit code, standard output and
 * standard error as text. Run launches the built DLL through the dotnet host, RunFile launches a
 * given executable, and both end in Wait, which collects the output and enforces the time limit.
 * The path helpers find the DLL beside the test assembly and the play scripts under the repository
 * root. JsonLines then picks the JSON objects out of the captured output.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace BurgerCounter.Desktop.Tests;

/// <summary>Runs the built program as its own process, as a player or CI would.</summary>
public static class ProgramRun
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "BurgerCounter.dll");

    public static string RepoRoot
    {
        // Climbs from the test output folder until a folder holds BurgerCounter.sln, so it works
        // at any build output depth, but throws when the tests run outside the repository tree.
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>A play script of docs/scripts: its path, and its text.</summary>
    public static string ScriptPath(string name) => Path.Combine(RepoRoot, "docs", "scripts", name);

    public static string Script(string name) => File.ReadAllText(ScriptPath(name));

    /// <summary>The program's JSON lines on standard output: one per script step.</summary>
    public static List<JsonObject> JsonLines(string stdout) =>
        stdout.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith('{')).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();

    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, IDictionary<string, string>? env = null, string? workDir = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir ?? AppContext.BaseDirectory };
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Adds to or overrides the variables inherited from the test process; the others stay as
        // they are.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Wait(psi, timeoutSeconds);
    }

    /// <summary>Runs another program (an unpacked package's); an environment value of null removes that variable.</summary>
    public static (int code, string stdout, string stderr) RunFile(string file, IEnumerable<string> args, IDictionary<string, string?> env, string workDir, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            // The child's environment starts as a copy of this process's, so an inherited variable
            // has to be removed explicitly.
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Wait(psi, timeoutSeconds);
    }

    private static (int code, string stdout, string stderr) Wait(ProcessStartInfo psi, int timeoutSeconds)
    {
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Both streams are read by events while the process runs; a child that fills an unread
        // pipe would block and never exit. Data is null once, at the end of the stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish in {timeoutSeconds} s; stderr: {stderr}");
        }
        // The wait with a time limit can return before the last output events have been handled;
        // this one returns only after both streams reach their end, so the text is complete.
        p.WaitForExit();
        return (p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
