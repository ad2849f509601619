using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// The build refuses what the layers may not do: each probe is a small project named like one of ours, under the
/// repository's own build rules (Directory.Build.props, the banned lists, .editorconfig), built in a folder of its own.
/// It must fail with exactly the expected errors, so a probe that fails for another reason fails the test.
/// </summary>
public sealed partial class BuildRulesTests
{
    private sealed record Probe(string Project, string[] Packages, string Code, string[] Expected);

    private static readonly Probe[] Probes =
    [
        // The game: buttons bound by name, and its own clock or a blocked frame.
        new("BurgerCounter.Game", [], """
            using BurgerCounter.Engine;
            using BurgerCounter.Engine.UI;

            namespace BurgerCounter.Game;

            public sealed class Probe : Component
            {
                public void Bind(Button button) => button.onClick.AddPersistentListener(this, "OnClickTap");

                public void OnClickTap() { }

                // Named, never called: the build must refuse the names themselves.
                public System.Func<int, System.Threading.Tasks.Task> Pause => System.Threading.Tasks.Task.Delay;
                public System.Action Hold(System.Threading.Tasks.Task task) => task.Wait;

                public long Now() => System.Diagnostics.Stopwatch.GetTimestamp() + System.Environment.TickCount + System.Environment.TickCount64;
            }
            """,
            ["CS1503 Argument 2: cannot convert from 'string'", "RS0030 The symbol 'Task.Delay(int)' is banned", "RS0030 The symbol 'Task.Wait()' is banned",
             "RS0030 The symbol 'Stopwatch' is banned", "RS0030 The symbol 'Environment.TickCount' is banned",
             "RS0030 The symbol 'Environment.TickCount64' is banned"]),
        // The service's core and the server reach PostgreSQL and Redis only through the storage adapter.
        new("BurgerCounter.Service", ["Npgsql", "StackExchange.Redis"], """
            namespace BurgerCounter.Service;

            public static class Probe
            {
                public static object Open(string c) => new Npgsql.NpgsqlConnection(c);

                public static object Shared(string c) => StackExchange.Redis.ConnectionMultiplexer.Connect(c);
            }
            """,
            ["RS0030 The symbol 'Npgsql' is banned", "RS0030 The symbol 'StackExchange.Redis' is banned"]),
        new("BurgerCounter.Server", ["Npgsql", "StackExchange.Redis"], """
            namespace BurgerCounter.Server;

            public static class Probe
            {
                public static object Source(string c) => Npgsql.NpgsqlDataSource.Create(c);

                public static object Options(string c) => StackExchange.Redis.ConfigurationOptions.Parse(c);
            }
            """,
            ["RS0030 The symbol 'Npgsql' is banned", "RS0030 The symbol 'StackExchange.Redis' is banned"]),
        // The adapter itself may: the same code builds there.
        new("BurgerCounter.Service.Postgres", ["Npgsql", "StackExchange.Redis"], """
            namespace BurgerCounter.Service.Postgres;

            public static class Probe
            {
                public static object Open(string c) => new Npgsql.NpgsqlConnection(c);

                public static object Shared(string c) => StackExchange.Redis.ConnectionMultiplexer.Connect(c);
            }
            """,
            []),
    ];

    [Fact]
    public async Task The_build_refuses_name_bindings_foreign_storage_and_the_machines_clock_where_they_do_not_belong()
    {
        var root = Path.Combine(Path.GetTempPath(), "bc-build-rules-" + Guid.NewGuid().ToString("N"));
        try
        {
            var results = await Task.WhenAll(Probes.Select(p => Task.Run(() => (p, Build(root, p)))));
            foreach (var (probe, (code, output)) in results)
            {
                var errors = ErrorLine().Matches(output).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value).Distinct().ToList();
                if (probe.Expected.Length == 0)
                {
                    Assert.True(code == 0, $"{probe.Project} should build:\n{output}");
                    continue;
                }
                Assert.True(code != 0, $"{probe.Project} built but should not have");
                foreach (var expected in probe.Expected)
                    Assert.True(errors.Any(e => e.StartsWith(expected, StringComparison.Ordinal)), $"{probe.Project}: no '{expected}' among:\n{string.Join('\n', errors)}\n{output}");
                Assert.All(errors, e => Assert.True(probe.Expected.Any(x => e.StartsWith(x, StringComparison.Ordinal)), $"{probe.Project}: unexpected error {e}"));
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>What each of the game's namespaces may not name: the base layers (globally imported) know no layer above
    /// them, the platform services no game client or screen, the backend's clients no screen or scene, the screens no
    /// scene. (The base layers still reach the backend in two places: the player's status and the error lines.)</summary>
    private static readonly (string[] Layers, string[] Above)[] Layering =
    [
        (["Core", "Data", "Player", "Art", "UI", "Audio"], ["Services", "Screens", "Scenes", "Gameplay", "Dev"]),
        (["Services"], ["Backend", "Screens", "Scenes", "Gameplay", "Dev"]),
        (["Backend"], ["Screens", "Scenes", "Gameplay", "Dev"]),
        (["Screens", "Screens.Meta", "Screens.Stage"], ["Scenes", "Dev"]),
    ];

    [Fact]
    public void The_games_namespaces_reach_only_down()
    {
        var faults = new List<string>();
        var source = Path.Combine(RepoRoot(), "src", "BurgerCounter.Game");
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories).Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")))
        {
            var text = File.ReadAllText(file);
            var ns = GameNamespace().Match(text).Groups[1].Value;
            var rule = Layering.FirstOrDefault(r => r.Layers.Contains(ns));
            if (rule.Layers == null) continue;
            // A namespace is named by a using directive (an unused one fails the build) or by a qualified name.
            foreach (Match m in NamedNamespace().Matches(text))
            {
                var named = m.Groups[1].Value;
                if (rule.Above.Any(a => named == a || named.StartsWith(a + ".", StringComparison.Ordinal)))
                    faults.Add($"{Path.GetRelativePath(source, file)} ({ns}) names {named}");
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>Writes the probe as src/NAME/NAME.csproj under <paramref name="root"/> (whose build files import the
    /// repository's) and builds it; returns the exit code and the output.</summary>
    private static (int Code, string Output) Build(string root, Probe probe)
    {
        var repo = RepoRoot();
        var top = Path.Combine(root, probe.Project);
        var dir = Path.Combine(top, "src", probe.Project);
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(repo, ".editorconfig"), Path.Combine(top, ".editorconfig"));
        File.WriteAllText(Path.Combine(top, "Directory.Build.props"), $"<Project><Import Project=\"{Path.Combine(repo, "Directory.Build.props")}\" /></Project>");
        File.WriteAllText(Path.Combine(top, "Directory.Packages.props"), $"<Project><Import Project=\"{Path.Combine(repo, "Directory.Packages.props")}\" /></Project>");
        // The engine as this test assembly carries it, with the reactive library its events use.
        var references = string.Concat(new[] { "BurgerCounter.Engine.dll", "R3.dll" }.Select(f => $"<Reference Include=\"{Path.Combine(AppContext.BaseDirectory, f)}\" />"));
        var packages = string.Concat(probe.Packages.Select(p => $"<PackageReference Include=\"{p}\" />"));
        File.WriteAllText(Path.Combine(dir, probe.Project + ".csproj"), $"<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup>{references}{packages}</ItemGroup></Project>");
        File.WriteAllText(Path.Combine(dir, "Probe.cs"), probe.Code + "\n");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        foreach (var a in new[] { "build", "-nologo", "-clp:ErrorsOnly", "--disable-build-servers" }) psi.ArgumentList.Add(a);
        // The test host's own MSBuild settings must not leak into the probe's build.
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(k);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the probe {probe.Project} did not build in 5 minutes:\n{output}");
        }
        p.WaitForExit();
        return (p.ExitCode, output.ToString());
    }

    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "BurgerCounter.sln"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [GeneratedRegex(@"^namespace BurgerCounter\.Game\.([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex GameNamespace();

    [GeneratedRegex(@"\bBurgerCounter\.Game\.((?:Screens\.)?[A-Z]\w*)")]
    private static partial Regex NamedNamespace();

    [GeneratedRegex(@"error ([A-Z]+[0-9]+): (.*?) \[")]
    private static partial Regex ErrorLine();
}
