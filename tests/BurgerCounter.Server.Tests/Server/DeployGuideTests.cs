/*
 * Turns the deploy guide into an executable test. It starts private PostgreSQL and Redis services,
 * joins the guide's shell blocks into one script behind a few stub functions, rewrites paths and
 * ports, and runs the result in a single bash process. The exit code, a list of expected phrases
 * and the two key files then decide the outcome. Run carries out the scripts, and Between cuts the
 * connection settings out of the services' env file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace BurgerCounter.Service.Tests.Server;

/// <summary>
/// docs/deploy.md's steps, run as they stand: every block fenced as `sh` in one script, in order, on a PostgreSQL
/// and Redis of the test's own (.ci/services), with the guide's paths moved into a temporary folder and its
/// ports to the test's. `sudo -u postgres` reaches the test's database as its superuser; creating the service's
/// user and handing it the files are left out (they would change this machine).
/// </summary>
public sealed partial class DeployGuideTests
{
    [ServicesFact]
    public void The_guide_takes_a_new_machine_to_a_running_checked_administered_server()
    {
        var repo = ServicesScriptTests.Repository();
        var root = Path.Combine(Path.GetTempPath(), "bc-deploy-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var services = Path.Combine(root, "services");
        try
        {
            var started = Run(repo, $"bash .ci/services start {services}", [], TimeSpan.FromMinutes(3));
            Assert.True(started.Code == 0, started.Output);
            var env = File.ReadAllText(Path.Combine(services, "env"));
            var pg = new Npgsql.NpgsqlConnectionStringBuilder(Between(env, "BURGERCOUNTER_TEST_POSTGRES='", "'"));
            var redis = Between(env, "BURGERCOUNTER_TEST_REDIS='", "'");
            // The setting has the form host:port,options, so the part before the first comma holds
            // the port after its colon.
            var redisPort = redis.Split(',')[0].Split(':')[1];
            var serverPort = ServerProgram.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);

            var blocks = ShBlock().Matches(File.ReadAllText(Path.Combine(repo, "docs", "deploy.md"))).Select(m => m.Groups[1].Value).ToList();
            // Guards against a pass on nothing: if the fences changed and the pattern matched no
            // block, the script would be just the stubs.
            Assert.True(blocks.Count >= 5, "the guide's runnable steps");
            // Shell functions win over programs of the same name. This sudo drops a leading -u and
            // its user, then runs the rest as the current user; useradd and chown do nothing. With
            // set -euo pipefail the first failing step ends the script, so a later success cannot
            // hide it.
            var script = new StringBuilder("""
                set -euo pipefail
                sudo() { if [ "${1:-}" = "-u" ]; then shift 2; fi; "$@"; }
                useradd() { :; }
                chown() { :; }
                # A bare machine has no such database yet (.ci/services makes one for the other tests).
                psql -qc 'DROP DATABASE IF EXISTS burgercounter'

                """);
            foreach (var block in blocks)
                script.AppendLine(block
                    .Replace("/opt/burgercounter", Path.Combine(root, "opt"), StringComparison.Ordinal)
                    .Replace("/etc/burgercounter", Path.Combine(root, "etc"), StringComparison.Ordinal)
                    .Replace("/tmp/burgercounter-game", Path.Combine(root, "game"), StringComparison.Ordinal)
                    .Replace("Port=5432", "Port=" + pg.Port, StringComparison.Ordinal)
                    .Replace("127.0.0.1:6379", "127.0.0.1:" + redisPort, StringComparison.Ordinal)
                    .Replace("127.0.0.1:8080", "127.0.0.1:" + serverPort, StringComparison.Ordinal));
            // psql takes its connection from the PG variables, so the guide's commands need no
            // extra arguments. PGDATABASE is postgres because PostgreSQL refuses to drop the
            // database a session is connected to.
            var (code, output) = Run(repo, script.ToString(), new Dictionary<string, string>
            {
                ["PGHOST"] = "127.0.0.1", ["PGPORT"] = pg.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), ["PGUSER"] = pg.Username!,
                ["PGPASSWORD"] = pg.Password!, ["PGDATABASE"] = "postgres", ["BC_REDIS_PASSWORD"] = redis.Split("password=")[1],
            }, TimeSpan.FromMinutes(8));
            Assert.True(code == 0, output);
            foreach (var said in new[] { "new operator, identity and receipt keys", "up to date", "200 ready", "bc_calls_total", "status: running", "server stopped", "the server's identity and receipt keys" })
                Assert.Contains(said, output);

            // The game's keys are the server's.
            var server = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "etc", "keys.json")))!;
            // The server's file holds each key as a plain string, the game's wraps it in an object
            // under "s".
            var game = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "game", "keys.json")))!;
            Assert.Equal(server["IdentityTokenKey"]!.GetValue<string>(), game["IdentityTokenKey"]!["s"]!.GetValue<string>());
            Assert.Equal(server["ReceiptKey"]!.GetValue<string>(), game["ReceiptKey"]!["s"]!.GetValue<string>());
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(root, "etc", "keys.json")));
        }
        finally
        {
            // The services keep their files under root, so they are stopped before the folder
            // goes. This also runs when the start or an assertion failed.
            Run(repo, $"bash .ci/services stop {services}", [], TimeSpan.FromMinutes(1));
            Directory.Delete(root, recursive: true);
        }
    }

    private static (int Code, string Output) Run(string folder, string script, Dictionary<string, string> environment, TimeSpan limit)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = folder, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        // Settings inherited from the test run must not leak into the guide's commands. ToList
        // takes a snapshot, as entries are removed during the loop.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("BURGERCOUNTER_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(name);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var p = Process.Start(start)!;
        var output = new StringBuilder();
        // Both streams are drained in the background, since a full pipe would block the child.
        // Their handlers can run at the same time, hence the lock around the shared builder.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.StandardInput.Write(script);
        // Bash reads its commands from standard input, and closing it marks their end.
        p.StandardInput.Close();
        if (!p.WaitForExit(limit)) p.Kill(entireProcessTree: true);
        // The overload without a limit also waits until the redirected output has been read to its
        // end, so the returned text is complete even after a kill.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    private static string Between(string text, string start, string end)
    {
        // Returns what lies between the markers: for X='abc' with start X=' and end ' it gives
        // abc. The search for end begins after start, so start may contain the end marker itself.
        var i = text.IndexOf(start, StringComparison.Ordinal) + start.Length;
        return text[i..text.IndexOf(end, i, StringComparison.Ordinal)];
    }

    /// <summary>
    /// Singleline lets the dot match line breaks, and the lazy group stops at the nearest closing
    /// fence, so two blocks are not taken as one.
    /// </summary>
    [GeneratedRegex("```sh\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex ShBlock();
}
