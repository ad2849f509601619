/*
 * Starts the game from the command line and turns the way the run ends into an exit code. Main
 * first answers the requests that need no game, then opens the data folder and the backend and
 * hands them to RunHeadless or RunWindow. Both go through Start, which fills the engine context
 * and loads the first scene, before a script, a replay or a frame loop drives the host. Quit hooks
 * and statistics come last, while the host is still open. The stage, replay and seed reach the
 * game through static state set in Start, so they must be in place before the first frame.
 */
using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Art;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.Scenes;
using BurgerCounter.Rules;
using BurgerCounter.Service;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 2 for unusable arguments, files or folders and 1 for a missing display or a replay
    /// that cannot be played; otherwise the code comes from the run itself. Arguments, replay and
    /// display are checked before AppFolder.Open, so a refusal there never opens the data folder.
    /// </summary>
    public static int Main(string[] args)
    {
        // The device state of this run: the data folder, preferences and log open on it before the host starts.
        var platform = new Platform();
        using var entered = platform.Enter();
        GameBoot.Describe();
        // Admin commands get the raw arguments, before CommandLine.Parse could reject words it
        // does not know.
        if (AdminCommand.IsAdmin(args)) return AdminCommand.Run(args);
        CommandLine options;
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "data");
        try
        {
            options = CommandLine.Parse(args);
            // A stage table that cannot be read gives null and skips this check, so only a
            // readable table can refuse the stage number.
            if (options.PlayStage != null && StageNumbers(contentRoot) is { } stages) options.CheckAgainstContent(stages);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BurgerCounter: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"{Application.productName} {Application.version}");
            return 0;
        }
        Replay? replay = null;
        if (options.Replay != null)
        {
            if (options.PlayStage != null)
            {
                Console.Error.WriteLine("BurgerCounter: --replay plays a recorded play; it does not go with --play");
                return 2;
            }
            // A file that cannot be read is a usage error (2); one that was read but holds no
            // playable replay is a failed run (1).
            try { replay = ReplayFile.Read(File.ReadAllBytes(options.Replay)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"BurgerCounter: cannot read the replay {options.Replay}: {e.Message}");
                return 2;
            }
            catch (ReplayException e)
            {
                Console.Error.WriteLine($"BurgerCounter: the replay {options.Replay} cannot be played: {e.Message}");
                return 1;
            }
        }
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine($"BurgerCounter: {new NoDisplayException().Message}");
            return 1;
        }
        AppFolder folder;
        try { folder = AppFolder.Open(options.DataDir, contentRoot); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"BurgerCounter: cannot use the data folder: {e.Message}");
            return 2;
        }
        // The override has to come before the backend is set up from this folder and before
        // RunWindow asks for the configured patch type.
        if (options.Patch != null) folder.Settings.Override(PatchInfo.SettingKey, options.Patch);
        if (options.Language != null) Application.systemLanguage = options.Language == "KR" ? SystemLanguage.Korean : SystemLanguage.English;
        Log.Info($"{Application.productName} {Application.version} starting; data folder {folder.Path}");
        // This leaves before a backend exists and outside the try block below, which is why
        // WriteIcons closes the log itself.
        if (options.Icons != null) return WriteIcons(options.Icons, contentRoot, platform);
        IBackendConnector backend;
        try { backend = BackendSetup.Connector(folder, contentRoot, options.ServerUrl); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"BurgerCounter: {e.Message}");
            Log.CloseFile();
            return 2;
        }
        // By the time the finally block runs, the Run method has disposed its host; the backend
        // goes next and the log last, so messages from both can still be written.
        try
        {
            return options.Headless ? RunHeadless(options, contentRoot, platform, backend, replay) : RunWindow(options, contentRoot, folder, platform, backend, replay);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"BurgerCounter: {e.Message}");
            return 1;
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The script wins over the replay, and the replay over a plain count of frames. Start must
    /// succeed before the first frame, and the statistics begin after it, so setting up the scene
    /// is not measured as a frame.
    /// </summary>
    private static int RunHeadless(CommandLine options, string contentRoot, Platform platform, IBackendConnector backend, Replay? replay)
    {
        using var host = new HeadlessHost(contentRoot, platform: platform);
        if (!Start(host.Context, options, backend, replay)) return 2;
        host.Stats = NewStats(options);
        // This first frame is part of the total: the default of 60 is 1 here and 59 below.
        host.Frames(1);
        int code = 0;
        if (options.Script != null) code = RunScript(host, options.Script);
        else if (replay != null) code = WatchHeadless(host, replay, options.Replay!);
        else host.Frames((options.Frames ?? 60) - 1);
        Application.RunQuitHooks();
        Report(host.Stats);
        return code;
    }

    /// <summary>Plays the replay in the Game scene to its end and prints how it came out; 0 when it played as recorded.</summary>
    private static int WatchHeadless(HeadlessHost host, Replay replay, string file)
    {
        // The recorded length in seconds plus a minute for everything round the play. It is a
        // limit, not a fixed wait: the run goes on as soon as watchResult is set.
        double seconds = replay.Ticks * RulesInfo.TickSeconds + 60;
        if (!host.WaitUntil(() => RunState.Current.watchResult != null, seconds, "the replay to end"))
        {
            Console.Error.WriteLine($"BurgerCounter: the replay {file} did not come to its end");
            return 1;
        }
        var result = RunState.Current.watchResult!;
        var played = result.Played;
        // Played may be null, and then its fields are written as null while the line keeps its
        // shape. The invariant culture keeps the stage number the same whatever the machine's
        // language.
        var line = new JsonObject
        {
            ["replay"] = file,
            ["stage"] = replay.Setup.Stage.IsSpecial ? replay.Setup.Stage.Chapter + replay.Setup.Stage.Stage : replay.Setup.Stage.Stage.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ticks"] = replay.Ticks,
            ["won"] = played?.Won,
            ["gold"] = played?.Gold,
            ["served"] = played?.Served,
            ["departed"] = played?.Departed,
            ["digest"] = played?.Digest,
            ["reproduces"] = result.Reproduces,
        };
        Console.WriteLine(line.ToJsonString());
        return result.Reproduces ? 0 : 1;
    }

    /// <summary>
    /// A script steps the frames itself, while otherwise the loop below runs until the window is
    /// closed, the game quits or a limit is reached. The replay needs no branch here: Start hands
    /// it to the game, which plays it in ordinary frames.
    /// </summary>
    private static int RunWindow(CommandLine options, string contentRoot, AppFolder folder, Platform platform, IBackendConnector backend, Replay? replay)
    {
        bool scripted = options.Script != null;
        // The service's storage opens while the window and fonts come up and the logo shows, not in the frame
        // of the first sign-in; scripted runs too (the open reads nothing a script changes, and the sign-in
        // waits for it under the service's lock, so the outcome is the same). A failure here is left for that
        // first call to report as usual.
        if (backend is EmbeddedBackend embedded)
        {
            // Neither background task is awaited here, so opening the window does not wait for
            // storage or the network.
            StartInBackground(embedded);
            // A release build asks the release page whether a newer version is out (the login's version check reads it).
            if (!scripted && PatchInfo.Configured(folder.Settings) == EPatchType.Real && ReleaseFeed.FeedUri(folder.Settings.Get(LoginManager.ReleasePageSetting)) is { } feed)
                _ = Task.Run(() => ReleaseFeed.CheckAsync(feed, embedded, folder.Settings.GetOrCreateSecret("OperatorKey")));
        }
        using var host = new WindowHost(contentRoot, folder.Settings.Get("FontPath"), scripted, options.Fps ?? 60, quiet: options.Json, platform: platform);
        if (!Start(host.Context, options, backend, replay)) return 2;
        host.Stats = NewStats(options);
        int code = 0;
        if (scripted)
        {
            // One frame runs before the script's first command, as in RunHeadless.
            host.Step(host.FrameStep);
            code = RunScript(host, options.Script!);
        }
        else
        {
            int frames = 0;
            var startup = options.StartupTimes ? new StartupTimes() : null;
            while (!host.CloseRequested && !host.Context.QuitRequested)
            {
                host.Frame();
                // StartupTimes is told after each frame whether the main scene is active, and ends
                // the loop by returning true.
                if (startup != null && startup.AfterFrame(host.Context.Scenes.Active.name == SceneNames.Main, Console.Out)) break;
                // Counted after the frame is drawn: with --frames 3 the counter reads 1, 2, 3 and
                // the third frame is the last.
                if (options.Frames.HasValue && ++frames >= options.Frames.Value) break;
            }
        }
        // The picture is of the last frame as it was drawn, before quitting pauses a play.
        if (options.Screenshot != null)
        {
            // A failed picture turns a good run into 1, but a code the script already set is kept.
            if (host.TryScreenshot(options.Screenshot, out var error)) Log.Info($"Screenshot written to {options.Screenshot}");
            else { Console.Error.WriteLine($"BurgerCounter: {error}"); code = code == 0 ? 1 : code; }
        }
        // The hooks run before the return disposes the host, so they still find its context and
        // scenes.
        Application.RunQuitHooks();
        Report(host.Stats);
        return code;
    }

    /// <summary>Opens the embedded service's storage on a worker; the game's first call waits for what is left of it.</summary>
    public static Task StartInBackground(EmbeddedBackend embedded) => Task.Run(() =>
    {
        // The task ends normally even when the storage is unavailable, so its completion does not
        // mean that the service started.
        try { embedded.Start(); }
        catch (BackendUnavailableException) { }
    });

    /// <summary>Draws the game's icon sprite at every package size through the window's renderer.</summary>
    private static int WriteIcons(string folder, string contentRoot, Platform platform)
    {
        try
        {
            using var host = new WindowHost(contentRoot, null, scripted: true, quiet: true, platform: platform);
            // Start is not called on this path, so the art has to be registered here before the
            // icon can be loaded.
            ArtCatalog.Register(host.Context.Resources);
            var icon = host.Context.Resources.Load<Sprite>(LogoArt.IconPath) ?? throw new InvalidOperationException("the icon sprite is not registered");
            // When ExportSprite returns false, IconFiles.Write throws an IOException, which ends
            // below as exit code 2.
            IconFiles.Write(folder, (size, file) => host.Renderer.ExportSprite(icon, size, file));
            Console.WriteLine($"icons written to {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"BurgerCounter: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"BurgerCounter: cannot write the icons: {e.Message}");
            return 2;
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>The stage numbers of the shipped content; null when the table cannot be read (the game then reports it).</summary>
    private static HashSet<int>? StageNumbers(string contentRoot)
    {
        try
        {
            // Rows without a whole-number Stage drop out instead of failing the table: stages 1,
            // "A" and 3 give the set 1 and 3.
            var rows = ContentTables.Read(contentRoot, "StageData");
            return rows.OfType<JsonObject>().Select(r => r["Stage"]).OfType<JsonValue>()
                .Select(v => v.TryGetValue<int>(out var n) ? (int?)n : null).OfType<int>().ToHashSet();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null without --stats, which leaves the host without statistics and makes Report print
    /// nothing. Without --frames the size is 60 * 60 * 10 = 36,000 frames, ten minutes at 60 a
    /// second.
    /// </summary>
    private static FrameStats? NewStats(CommandLine options)
    {
        if (!options.Stats) return null;
        var stats = new FrameStats(options.Frames ?? 60 * 60 * 10);
        stats.Begin();
        return stats;
    }

    private static void Report(FrameStats? stats)
    {
        if (stats != null) Console.WriteLine(stats.ToJson());
    }

    /// <summary>
    /// Everything the first scene may read is set before LoadScene. Options that were not given
    /// leave the static values as they are. False means the scene name is unknown; the message is
    /// already printed and the callers return 2.
    /// </summary>
    private static bool Start(EngineContext ctx, CommandLine options, IBackendConnector backend, Replay? replay)
    {
        ctx.Services.Set(backend);
        GameBoot.Register(ctx);
        if (options.PlayStage is int stage) DevPlay.StageToPlay = stage;
        if (replay != null) RunState.Current.watch = new WatchRequest { Replay = replay, Title = Path.GetFileName(options.Replay!), QuitOnLeave = true };
        if (options.Seed is int seed) SeededGameRandom.SeedForNextPlay = seed;
        var scene = options.Scene ?? GameBoot.FirstScene;
        // Asked only after GameBoot.Register has run on this context.
        if (!ctx.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"BurgerCounter: there is no scene named '{scene}'");
            return false;
        }
        SceneManager.LoadScene(scene);
        return true;
    }

    private static int RunScript(IFrameHost host, string file)
    {
        var runner = new ScriptRunner(new UiDriver(host), Console.Out);
        GameScriptVerbs.Register(runner);
        // The frame count at the latest stats-mark, shared by every call of that verb within this
        // script.
        int previousMark = 0;
        // As the window's close button: the script ends here and the program quits the way a closed window does.
        runner.Add("close", 0, "close", (r, a) =>
        {
            (host as WindowHost)?.RequestClose();
            // Without a window the request above does nothing, and stopping the script is what
            // ends the run.
            r.Stop();
            return new System.Text.Json.Nodes.JsonObject { ["closing"] = true };
        });
        runner.Add("stats-mark", 0, "stats-mark", (r, a) =>
        {
            var stats = (host as WindowHost)?.Stats ?? (host as HeadlessHost)?.Stats;
            // The longest frame since the previous mark (or the start) tells a hitch apart by the part of the run it is in.
            double? longest = stats?.MaxFrameMsFrom(previousMark);
            // Moved on only after the maximum was read: with marks at frames 100 and 250, the
            // first covers the frames from 0 and the second those from 100. Without --stats it
            // stays 0 and the verb answers with nulls.
            previousMark = stats?.Frames ?? 0;
            stats?.Mark();
            return new System.Text.Json.Nodes.JsonObject { ["steady_from"] = stats?.Frames, ["frame_ms_max_since_mark"] = longest is double ms ? Math.Round(ms, 2) : null };
        });
        // Registered for a window only, since a headless host has nothing to resize.
        if (host is WindowHost window)
            runner.Add("window", 2, "window WIDTH HEIGHT", (r, a) =>
            {
                // The casts drop any fraction before the check, so 0.9 becomes 0 and is refused.
                int w = (int)ScriptRunner.ParseNumber(a[0], "width in pixels"), h = (int)ScriptRunner.ParseNumber(a[1], "height in pixels");
                if (w < 1 || h < 1) throw new DriverException("the window needs a width and a height of at least one pixel");
                window.Resize(w, h);
                return new System.Text.Json.Nodes.JsonObject { ["width"] = w, ["height"] = h };
            });
        return runner.Run(File.ReadAllLines(file));
    }
}
