using System.Text;

namespace BurgerCounter.FaultRun;

/// <summary>The kinds of damage a data-folder file meets: gone, emptied, cut short, overwritten with garbage,
/// holding another kind of file's content, or a folder in its place.</summary>
public static class Damage
{
    public static readonly string[] Kinds = ["deleted", "empty", "cut", "garbage", "wrong type", "directory"];

    /// <summary>Damages the file and returns what it now holds (null when there is no file in its place).</summary>
    public static byte[]? Apply(string file, string kind, Random random)
    {
        var bytes = File.ReadAllBytes(file);
        byte[]? now = kind switch
        {
            "deleted" or "directory" => null,
            "empty" => [],
            "cut" => bytes[..(bytes.Length / 2)],
            "garbage" => Garbage(Math.Max(64, bytes.Length), random),
            "wrong type" => Encoding.UTF8.GetBytes(OtherType(file, bytes)),
            _ => throw new ArgumentException($"unknown damage '{kind}'"),
        };
        File.Delete(file);
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (file.EndsWith(".db", StringComparison.Ordinal)) File.Delete(file + side);
        if (kind == "directory")
        {
            Directory.CreateDirectory(file);
            File.WriteAllText(Path.Combine(file, "note.txt"), "a folder where a file belongs");
        }
        else if (now != null) File.WriteAllBytes(file, now);
        return now;
    }

    private static byte[] Garbage(int length, Random random)
    {
        var b = new byte[length];
        random.NextBytes(b);
        b[0] = 0;
        return b;
    }

    /// <summary>Well-formed content of another kind: a list where an object belongs (and the other way), a JSON
    /// document where a database or a log belongs.</summary>
    private static string OtherType(string file, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes).TrimStart();
        return Path.GetExtension(file) switch
        {
            ".json" => text.StartsWith('[') ? "{\"not\": \"a list\"}" : "[1, 2, 3]",
            ".jsonl" => "[1, 2, 3]\n",
            _ => "{\"note\": \"a JSON document where another kind of file belongs\"}",
        };
    }
}
