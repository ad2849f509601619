using System.Globalization;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// Every play is kept as a replay file in the data folder's replays/ (the newest <see cref="Kept"/>; older ones
/// go): written when the play ends (again after a continue) or is left. A file that cannot be written is logged;
/// the play goes on.
/// </summary>
public static class PlayRecords
{
    public const string Folder = "replays";
    public const string Extension = ".replay.json";
    public const int Kept = 50;

    public static string FolderPath => Path.Combine(Application.persistentDataPath, Folder);

    /// <summary>The file of a play: its start time, its stage and its seed, so that each capture of one play writes the same file.</summary>
    public static string FileName(Replay r)
    {
        var stage = r.Setup.Stage;
        var name = stage.IsSpecial ? stage.Chapter + stage.Stage.ToString(CultureInfo.InvariantCulture) : stage.Stage.ToString(CultureInfo.InvariantCulture);
        var safe = string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_'));
        return string.Create(CultureInfo.InvariantCulture, $"{r.PlayedAt:yyyyMMdd-HHmmss}-stage{safe}-{(uint)r.Setup.Seed}{Extension}");
    }

    /// <summary>Writes the replay (atomically) and drops the oldest files beyond the kept number; the path, or null when it could not be written.</summary>
    public static string? Save(Replay r)
    {
        var path = Path.Combine(FolderPath, FileName(r));
        try
        {
            AtomicFile.WriteAllText(path, ReplayFile.Write(r));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The play's replay could not be written: " + e.Message);
            return null;
        }
    }

    private static void Prune()
    {
        var files = new DirectoryInfo(FolderPath).GetFiles("*" + Extension).OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name).ToList();
        foreach (var old in files.Skip(Kept))
        {
            try { old.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("An old replay could not be removed: " + e.Message); }
        }
    }
}
