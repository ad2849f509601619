using System.Text.Json.Nodes;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A headless engine with its own content folder, a movable device clock and in-memory preferences.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;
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
        Host = new HeadlessHost(realContent ? Path.Combine(AppContext.BaseDirectory, "data") : ContentRoot);
        PlayerPrefs.Open(null);
        SecureStore.Open(null);
        Application.systemLanguage = SystemLanguage.English;
        Application.persistentDataPath = DataFolder;
        DeviceClock.Use(() => Device);
        Host.Context.Resources.RegisterText(JsonManager.StringResource, "strings/StringJson.json");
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
