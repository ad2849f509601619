using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Game.Tests;

/// <summary>A headless engine with its own content folder, a movable device clock and in-memory preferences.</summary>
public abstract class GameTest : IDisposable
{
    protected HeadlessHost Host { get; private set; }
    protected readonly string ContentRoot;
    protected DateTime Device = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>While set, every write of the service fails as on a full disk.</summary>
    protected volatile bool DiskFull;

    /// <summary>The run's user data folder (a temp folder of its own).</summary>
    protected readonly string DataFolder;

    /// <summary>The in-process service the host wires for the game, on a SQLite file in the data folder; opened on first use.</summary>
    protected EmbeddedBackend Server { get; private set; }

    protected GameTest(bool realContent = false)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "bc-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        DataFolder = Path.Combine(ContentRoot, "userdata");
        Directory.CreateDirectory(DataFolder);
        Log.ConsoleEnabled = false;
        hostRoot = realContent ? Path.Combine(AppContext.BaseDirectory, "data") : ContentRoot;
        (Host, Server) = StartHost();
    }

    private readonly string hostRoot;

    private (HeadlessHost, EmbeddedBackend) StartHost()
    {
        // Each run has a platform of its own: preferences and credentials in memory, its own device clock.
        var host = new HeadlessHost(hostRoot);
        Application.systemLanguage = SystemLanguage.English;
        Application.persistentDataPath = DataFolder;
        DeviceClock.Use(() => Device);
        host.Context.Resources.RegisterText(JsonManager.StringResource, "strings/StringJson.json");
        var server = new EmbeddedBackend(ServiceOptions);
        host.Context.Services.Set<IBackendConnector>(server);
        return (host, server);
    }

    /// <summary>Ends the run as a crash would (no quit save) and starts a new one, with its own service, on the same
    /// data folder. The device keeps its files and its stored guest id; everything in memory is gone.</summary>
    protected virtual void Restart()
    {
        Host.ThrowIfErrors();
        var guestId = SecureStore.GetString(SecureGuestIdStore.Key);
        Host.Dispose();
        Server.Dispose();
        (Host, Server) = StartHost();
        if (guestId.Length > 0) SecureStore.SetString(SecureGuestIdStore.Key, guestId);
    }

    /// <summary>The run's settings hold the keys, as the desktop program's do; the game sees only the identity key.</summary>
    private static Settings RunSettings => BackendManager.Ins.Settings;

    protected static string OperatorKey => RunSettings.GetOrCreateSecret("OperatorKey");

    /// <summary>The service's operator interface; every call presents <see cref="OperatorKey"/>.</summary>
    protected OperatorApi Operator => Server.Start().Operator;

    /// <summary>Whether the service takes rank scores only with their replays (its default); a test class that writes
    /// board scores by hand, to test the boards and screens themselves, turns it off.</summary>
    protected virtual bool RequireReplays => true;

    /// <summary>Each board's score ceiling in the service; the service's defaults unless a test class says otherwise.</summary>
    protected virtual IReadOnlyDictionary<string, long> RankScoreMaximum => BurgerCounter.Service.ServiceOptions.DefaultRankScoreMaximum;

    private ServiceOptions ServiceOptions() => new()
    {
        DatabasePath = Path.Combine(Application.persistentDataPath, "backend.db"),
        CreateDatabase = !BackendManager.DeviceHasAccount(),
        DataFolder = Host.Context.Resources.DataRoot,
        OperatorKey = OperatorKey,
        IdentityTokenKey = RunSettings.GetOrCreateSecret("IdentityTokenKey"),
        ReceiptKey = RunSettings.GetOrCreateSecret("ReceiptKey"),
        Clock = () => DeviceClock.UtcNow,
        RankScoreMaximum = RankScoreMaximum,
        RequireReplays = RequireReplays,
        // A full disk as SQLite reports it, through the service's own storage path (no root, no real disk filled).
        WriteFault = () => DiskFull ? new Microsoft.Data.Sqlite.SqliteException("SQLite Error 13: 'database or disk is full'.", 13) : null,
        Log = (level, message) => { if (level == "error") Log.Error("[service] " + message); else Log.Info("[service] " + message); },
    };

    protected void WriteContent(string relative, string text)
    {
        var file = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Host.Context.Resources.ClearTextCache();
    }

    /// <summary>Runs frames, each after the backend's queued calls have answered, until nothing is queued
    /// (at least four frames, at most twenty).</summary>
    protected void AnswerQueuedCalls()
    {
        var backend = BackendManager.Ins;
        for (int i = 0; i < 20; i++)
        {
            backend.Flush();
            Host.Frames(1);
            if (backend.Client == null || (backend.Client.Queue.PendingCount == 0 && i > 2)) return;
        }
    }

    /// <summary>Whether a toast shows the string of the given id.</summary>
    protected static bool Toasted(int id) => GameObject.FindObjectsOfType<PopupBoxNotifiObjects>().Any(t => t.Notice_Text?.text == JsonManager.Ins.GetString(id));

    protected static void SetTable(string name, string json) => JsonManager.Ins.SetTable(name, (JsonArray)JsonNode.Parse(json)!);

    public virtual void Dispose()
    {
        try { Host.ThrowIfErrors(); }
        finally
        {
            Host.Dispose();
            Server.Dispose();
            Directory.Delete(ContentRoot, true);
        }
        GC.SuppressFinalize(this);
    }
}
