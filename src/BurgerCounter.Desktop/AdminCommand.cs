using BurgerCounter.Engine;
using BurgerCounter.WebConsole;
using Microsoft.Extensions.Hosting;
using BurgerCounter.Service;

namespace BurgerCounter.Desktop;

/// <summary>
/// Operator commands on a data folder's backend database: "admin COMMAND ..." with the global option
/// --data-dir DIR before or after the command. The folder must already hold a service, so a mistyped
/// folder is refused instead of getting a new database and new keys; "admin init" makes one.
/// </summary>
public static class AdminCommand
{
    public const string InitVerb = "init";

    // Commands on the folder's files rather than on a running service; a restore is for a database that is missing or damaged.
    private static readonly string[] FolderVerbs = [InitVerb, "backups", "restore"];

    /// <summary>Whether the arguments are an operator command: "admin" first, or after global options only.</summary>
    public static bool IsAdmin(IReadOnlyList<string> args)
    {
        int i = 0;
        while (i < args.Count && args[i] == "--data-dir") i += 2;
        return i < args.Count && args[i] == "admin";
    }

    public static int Run(string[] args)
    {
        var rest = new List<string>();
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--data-dir")
            {
                rest.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) return Fail("--data-dir needs a folder", 2);
            if (dataDir != null) return Fail("--data-dir is given twice", 2);
            dataDir = args[++i];
        }
        rest.Remove("admin");
        var verb = Verb(rest);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "data");
        var folderPath = Path.GetFullPath(dataDir ?? DataPaths.DefaultDataFolder());
        var database = Path.Combine(folderPath, BackendSetup.DatabaseFile);
        bool usage = verb is null or "help";
        // Commands sent to a server touch no local folder (and present no local key).
        bool remote = rest.Contains("--server");
        if (usage || (remote && !FolderVerbs.Contains(verb)))
            return AdminCli.Run(rest.ToArray(), new ServiceOptions { DatabasePath = database, DataFolder = contentRoot }, Console.Out);
        if (!usage && verb != InitVerb && !Directory.Exists(folderPath))
            return Fail($"there is no folder {folderPath}; check --data-dir, or run admin init to make a service there", 1);
        if (!usage && !FolderVerbs.Contains(verb) && !File.Exists(database))
            return Fail($"{folderPath} holds no service ({BackendSetup.DatabaseFile} is missing); check --data-dir, or run admin init to make one", 1);
        // One line per outcome on the console; the log file in the folder keeps the details.
        Log.ConsoleEnabled = false;
        try
        {
            var folder = AppFolder.Open(folderPath, contentRoot);
            // The operator's commands name their folder on purpose (and the others need its database to exist).
            var options = BackendSetup.Options(folder.Settings, folder.Path, contentRoot, createDatabase: true);
            if (verb == InitVerb) return Init(rest, options, database);
            if (verb == "backups") return Backups(rest, options);
            if (verb == "restore") return Restore(rest, options);
            if (verb == "console") return ServeConsole(rest, options);
            return AdminCli.Run(rest.ToArray(), options, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message, 1);
        }
        catch (BurgerCounter.Client.BackendUnavailableException e) when (e.Problem == BurgerCounter.Client.BackendProblem.DatabaseDamaged)
        {
            return Fail($"the database was damaged and is set aside as {e.Message}; admin restore puts the newest sound backup back", 1);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the operator gets one line, not a stack trace; the log keeps the details.
            Log.Error("admin command failed: " + e);
            return Fail("the command failed: " + e.Message, 1);
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>The command's name: the first argument that is neither an option nor an option's value.</summary>
    private static string? Verb(List<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal)) { i++; continue; }
            return args[i];
        }
        return null;
    }

    private static int Init(List<string> args, ServiceOptions options, string database)
    {
        if (args.Count != 1) return Fail("init takes no further arguments", 2);
        bool existed = File.Exists(database);
        try
        {
            using var service = BackendService.Open(options);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail("the service could not be made: " + e.Message, 1);
        }
        Console.WriteLine(existed ? $"{database} already holds a service" : $"service made in {database}");
        return 0;
    }

    private static int Backups(List<string> args, ServiceOptions options)
    {
        if (args.Count != 1) return Fail("backups takes no further arguments", 2);
        var backups = BackendService.ListBackups(options);
        if (backups.Count == 0) Console.WriteLine("no backups yet");
        foreach (var (name, taken) in backups) Console.WriteLine($"{name}  taken {taken:yyyy-MM-dd HH:mm:ss} UTC");
        return 0;
    }

    /// <summary>"restore [--backup NAME]": the newest sound backup, or the one named, in place of the database;
    /// a database still there is set aside first.</summary>
    private static int Restore(List<string> args, ServiceOptions options)
    {
        string? name = null;
        var extra = args.Skip(1).ToList();
        if (extra is ["--backup", var n] && !string.IsNullOrWhiteSpace(n)) name = n;
        else if (extra.Count > 0) return Fail("restore takes only --backup NAME (admin backups lists them)", 2);
        try
        {
            var (restored, taken) = BackendService.RestoreBackup(options, name);
            Console.WriteLine($"restored {restored} (taken {taken:yyyy-MM-dd HH:mm:ss} UTC)");
            return 0;
        }
        catch (BurgerCounter.Client.BackendUnavailableException e)
        {
            return Fail(e.Message, 1);
        }
    }

    /// <summary>"console [--urls http://127.0.0.1:PORT]": the operator console over this folder's service, on loopback
    /// only, until Ctrl+C.</summary>
    private static int ServeConsole(List<string> args, ServiceOptions options)
    {
        var extra = args.Skip(1).ToList();
        string? url = null;
        if (extra is ["--urls", var u] && !string.IsNullOrWhiteSpace(u)) url = u;
        else if (extra.Count > 0) return Fail("console takes only --urls http://127.0.0.1:PORT", 2);
        Microsoft.AspNetCore.Builder.WebApplication app;
        try
        {
            app = ConsoleHost.Build(options, url);
            app.Start();
        }
        catch (ArgumentException e)
        {
            return Fail(e.Message, 2);
        }
        catch (IOException e)
        {
            return Fail("the console cannot listen there: " + e.Message, 1);
        }
        using (app)
        {
            Console.WriteLine($"operator console on {app.Urls.First()}/console (Ctrl+C stops it)");
            Console.WriteLine("sign in with an operator made by: admin operator-add NAME --role owner");
            app.WaitForShutdown();
        }
        return 0;
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("error: " + message);
        return code;
    }
}
