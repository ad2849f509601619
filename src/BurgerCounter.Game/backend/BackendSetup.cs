using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Game;

/// <summary>How the embedded backend service is set up for a data folder: its file, content and keys.</summary>
public static class BackendSetup
{
    /// <summary>The options for the service of a data folder; the keys are made on first use and kept in its settings file.</summary>
    public static ServiceOptions Options(Settings settings, string dataFolder, string contentRoot) => new()
    {
        DatabasePath = Path.Combine(dataFolder, BackendManager.DatabaseFile),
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
}
