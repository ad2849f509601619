using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Game.Backend;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop;

/// <summary>How the program sets up the embedded backend service for a data folder: its file, content and keys.</summary>
public static class BackendSetup
{
    public const string DatabaseFile = "backend.db";

    /// <summary>The options for the service of a data folder; the keys are made on first use and kept in its settings file.</summary>
    /// <remarks><paramref name="writeFault"/> is for the fault run only (see <see cref="ServiceOptions.WriteFault"/>).</remarks>
    public static ServiceOptions Options(Settings settings, string dataFolder, string contentRoot, bool? createDatabase = null, Func<Exception?>? writeFault = null) => new()
    {
        WriteFault = writeFault,
        DatabasePath = Path.Combine(dataFolder, DatabaseFile),
        // A device that holds an account must find its save; a missing one is reported, not made anew.
        CreateDatabase = createDatabase ?? !BackendManager.DeviceHasAccount(),
        AppVersion = Application.version,
        DataFolder = contentRoot,
        OperatorKey = settings.GetOrCreateSecret("OperatorKey"),
        IdentityTokenKey = settings.GetOrCreateSecret("IdentityTokenKey"),
        ReceiptKey = settings.GetOrCreateSecret("ReceiptKey"),
        PackageId = settings.Get("PackageId", "com.burgercounter.game"),
        RankScoreMaximum = RankScoreMaximum(settings),
        RequireReplays = !string.Equals(settings.Get(RequireReplaysSetting, "true"), "false", StringComparison.OrdinalIgnoreCase),
        // The embedded service keeps the device's time, so moving the clock (scripted play) moves both.
        Clock = () => DeviceClock.UtcNow,
        Log = (level, message) =>
        {
            var text = "[service] " + message;
            if (level == "error") Log.Error(text);
            else if (level == "warning") Log.Warning(text);
            else Log.Info(text);
        },
    };

    public const string ServerUrlSetting = "ServerUrl";

    /// <summary>The game's backend: a standalone server when an address is given (--server, else the ServerUrl
    /// setting; several hosts of one service separated by commas), else the embedded service of the data folder.</summary>
    /// <exception cref="ArgumentException">The server address is not one the game may use.</exception>
    public static IBackendConnector Connector(AppFolder folder, string contentRoot, string? serverUrl)
    {
        var url = serverUrl ?? folder.Settings.Get(ServerUrlSetting);
        if (string.IsNullOrWhiteSpace(url)) return Embedded(folder, contentRoot);
        var servers = HttpTransport.ParseServers(url);
        Log.Info("Backend: the server at " + string.Join(", ", servers.Select(s => s.GetLeftPart(UriPartial.Authority))));
        return new ServerConnector(servers, log: (level, message) =>
        {
            if (level == "warning") Log.Warning(message);
            else Log.Info(message);
        });
    }

    /// <summary>The largest score of each leaderboard: the setting "RankMax" followed by the board's title, else the service's default.</summary>
    public static IReadOnlyDictionary<string, long> RankScoreMaximum(Settings settings) =>
        ServiceOptions.DefaultRankScoreMaximum.ToDictionary(d => d.Key, d =>
            long.TryParse(settings.Get(RankMaxSetting + d.Key), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var max) ? max : d.Value);

    public const string RankMaxSetting = "RankMax";

    /// <summary>"false" lets the embedded service take rank scores without their replays (marked unverified).</summary>
    public const string RequireReplaysSetting = "RequireReplays";

    /// <summary>The in-process service of a data folder, opened when the game first calls it.</summary>
    public static EmbeddedBackend Embedded(AppFolder folder, string contentRoot) =>
        new(() => Options(folder.Settings, folder.Path, contentRoot));
}
