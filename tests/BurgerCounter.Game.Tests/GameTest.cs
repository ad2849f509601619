using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A headless engine with its own content folder, a movable device clock and in-memory preferences.</summary>
public abstract class GameTest : IDisposable
{
    protected HeadlessHost Host { get; private set; }
    protected readonly string ContentRoot;
    protected DateTime Device = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The run's user data folder (a temp folder of its own).</summary>
    protected readonly string DataFolder;

    protected GameTest(bool realContent = false)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "bc-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        DataFolder = Path.Combine(ContentRoot, "userdata");
        Directory.CreateDirectory(DataFolder);
        Log.ConsoleEnabled = false;
        hostRoot = realContent ? Path.Combine(AppContext.BaseDirectory, "data") : ContentRoot;
        Host = StartHost();
    }

    private readonly string hostRoot;

    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(hostRoot);
        PlayerPrefs.Open(null);
        SecureStore.Open(null);
        Application.systemLanguage = SystemLanguage.English;
        Application.persistentDataPath = DataFolder;
        DeviceClock.Use(() => Device);
        host.Context.Resources.RegisterText(JsonManager.StringResource, "strings/StringJson.json");
        return host;
    }

    /// <summary>Ends the run as a crash would (no quit save) and starts a new one on the same data folder. The
    /// device keeps its files and its stored guest id; everything in memory is gone.</summary>
    protected virtual void Restart()
    {
        Host.ThrowIfErrors();
        var guestId = SecureStore.GetString(SecureGuestIdStore.Key);
        Host.Dispose();
        Host = StartHost();
        if (guestId.Length > 0) SecureStore.SetString(SecureGuestIdStore.Key, guestId);
    }

    protected void WriteContent(string relative, string text)
    {
        var file = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Host.Context.Resources.ClearTextCache();
    }

    protected static void SetTable(string name, string json) => JsonManager.Ins.SetTable(name, (JsonArray)JsonNode.Parse(json)!);

    public virtual void Dispose()
    {
        try { Host.ThrowIfErrors(); }
        finally
        {
            Host.Dispose();
            DeviceClock.Reset();
            Application.systemLanguage = Application.DetectLanguage();
            Directory.Delete(ContentRoot, true);
        }
        GC.SuppressFinalize(this);
    }
}
