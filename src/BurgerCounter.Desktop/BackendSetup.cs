using BurgerCounter.Engine;
using BurgerCounter.Game.Backend;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop;

/// <summary>How the program sets up the embedded backend service for a data folder: its file, content and keys.</summary>
public static class BackendSetup
{
    public const string DatabaseFile = "backend.db";

    /// <summary>The options for the service of a data folder; the keys are made on first use and kept in its settings file.</summary>
    public static ServiceOptions Options(Settings settings, string dataFolder, string contentRoot) => new()
    {
        DatabasePath = Path.Combine(dataFolder, DatabaseFile),
        // A device that holds an account must find its save; a missing one is reported, not made anew.
        CreateDatabase = !BackendManager.DeviceHasAccount(),
        DataFolder = contentRoot,
        OperatorKey = settings.GetOrCreateSecret("OperatorKey"),
        IdentityTokenKey = settings.GetOrCreateSecret("IdentityTokenKey"),
        ReceiptKey = settings.GetOrCreateSecret("ReceiptKey"),
        PackageId = settings.Get("PackageId", "com.burgercounter.game"),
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

    /// <summary>The in-process service of a data folder, opened when the game first calls it.</summary>
    public static EmbeddedBackend Embedded(AppFolder folder, string contentRoot) =>
        new(() => Options(folder.Settings, folder.Path, contentRoot));
}
