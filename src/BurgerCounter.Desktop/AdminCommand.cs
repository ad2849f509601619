using BurgerCounter.Engine;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop;

/// <summary>Operator commands on the data folder's backend database: "admin COMMAND ... [--data-dir DIR]".</summary>
public static class AdminCommand
{
    public static int Run(string[] args)
    {
        var rest = new List<string>();
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length) { Console.Error.WriteLine("error: --data-dir needs a value"); return 2; }
                dataDir = args[++i];
            }
            else rest.Add(args[i]);
        }
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "data");
        Log.ConsoleLevel = LogLevel.Warning;
        try
        {
            var folder = AppFolder.Open(dataDir, contentRoot, logToFile: true);
            var options = BackendSetup.Options(folder.Settings, folder.Path, contentRoot);
            return AdminCli.Run(rest.ToArray(), options, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        finally { Log.CloseFile(); }
    }
}
