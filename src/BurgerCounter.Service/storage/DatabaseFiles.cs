namespace BurgerCounter.Service.Storage;

/// <summary>The SQLite database file and the files beside it.</summary>
internal static class DatabaseFiles
{
    /// <summary>Whether the file (or its write-ahead log) holds anything; SQLite takes an empty file for a new database.</summary>
    public static bool HasContent(string path) => Length(path) > 0 || Length(path + "-wal") > 0;

    private static long Length(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }
}
