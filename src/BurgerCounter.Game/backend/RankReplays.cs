using BurgerCounter.Client;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// The replays the player's rank scores rest on, which every score write carries: the best play of each score
/// board (for a monthly board, of its month), and the won plays the star board has not counted yet. Kept in the
/// data folder (replays/ranked.json, for the signed-in account), so a score written while the service could not
/// be reached still goes with its play next time. A damaged file is set aside and the game starts an empty one.
/// </summary>
public sealed class RankReplays
{
    public const string FileName = "ranked.json";

    /// <summary>The most won plays one write carries (what the service takes).</summary>
    public const int MaxPerWrite = 10;

    private sealed record Kept(string Period, int Score, string Digest, string Stored);

    private readonly Dictionary<ERankType, Kept> best = new();
    private readonly List<Kept> wins = new();

    // Won plays the service has counted, kept a while: a database put back from a backup has forgotten the later
    // ones, and sending them again restores the star board (the service counts each play once).
    private readonly List<Kept> counted = new();

    /// <summary>How many counted won plays are kept for a restored database.</summary>
    public const int KeptCounted = 100;
    private string account = "";
    private bool loaded;

    /// <summary>The replays of the running game (a new host starts with those of its data folder).</summary>
    public static RankReplays Current => EngineContext.Current.Services.State<RankReplays>();

    public static string FilePath => Path.Combine(Application.persistentDataPath, "replays", FileName);

    /// <summary>Won plays that no score write has had accepted yet.</summary>
    public int PendingWins
    {
        get
        {
            Load();
            return wins.Count;
        }
    }

    /// <summary>Keeps the play as the board's best when it scores more than the one kept (or the kept one is of another period).</summary>
    public void OfferBest(ERankType board, string period, Replay replay, int score)
    {
        Load();
        if (best.TryGetValue(board, out var kept) && kept.Period == period && kept.Score >= score) return;
        best[board] = new Kept(period, score, replay.Result?.Digest ?? "", Convert.ToBase64String(ReplayFile.Compress(replay)));
        Store();
    }

    /// <summary>A won map stage: its play goes with the next star-board writes until one is answered.</summary>
    public void AddWin(Replay replay)
    {
        Load();
        var digest = replay.Result?.Digest ?? "";
        if (wins.Any(w => w.Digest == digest)) return;
        wins.Add(new Kept("all", 1, digest, Convert.ToBase64String(ReplayFile.Compress(replay))));
        Store();
    }

    /// <summary>The replays a write of the board carries, and their digests (to settle them when it is answered).</summary>
    public (JsonArray Replays, List<string> Digests) ForWrite(ERankType board, string period)
    {
        Load();
        var list = board == ERankType.StageStarCount ? wins.Take(MaxPerWrite).ToList()
            : best.TryGetValue(board, out var kept) && kept.Period == period ? new List<Kept> { kept } : new List<Kept>();
        return (new JsonArray(list.Select(k => (JsonNode)k.Stored).ToArray()), list.Select(k => k.Digest).ToList());
    }

    /// <summary>A write was answered: won plays it carried are settled, counted or refused (a refused one never passes);
    /// the service's trouble or no answer keeps them for the next write.</summary>
    public void Answered(ERankType board, IReadOnlyCollection<string> digests, BackendReply reply)
    {
        if (board != ERankType.StageStarCount || digests.Count == 0) return;
        bool settled = reply.IsSuccess || reply.ErrorCode is "ReplayRefused";
        if (!settled) return;
        Load();
        if (reply.ErrorCode == "ReplayRefused" && reply.Body?["problem"]?.ToString() == nameof(ReplayProblem.NotEarned)) return;
        if (reply.IsSuccess)
        {
            counted.RemoveAll(c => digests.Contains(c.Digest));
            counted.AddRange(wins.Where(w => digests.Contains(w.Digest)));
            if (counted.Count > KeptCounted) counted.RemoveRange(0, counted.Count - KeptCounted);
        }
        wins.RemoveAll(w => digests.Contains(w.Digest));
        Store();
    }

    /// <summary>The service's database went back to an older copy: the counted won plays wait to be counted again.
    /// The number put back.</summary>
    public int ResendCounted()
    {
        Load();
        var again = counted.Where(c => wins.All(w => w.Digest != c.Digest)).ToList();
        wins.InsertRange(0, again);
        counted.Clear();
        if (again.Count > 0) Store();
        return again.Count;
    }

    /// <summary>The score boards with a best play kept (to write again when the database went back).</summary>
    public IReadOnlyCollection<ERankType> BoardsWithBest
    {
        get
        {
            Load();
            return best.Keys.ToList();
        }
    }

    /// <summary>The file belongs to one account: another account signed in on the device starts an empty book.</summary>
    private void Load()
    {
        var me = UserManager.Ins.userIndate;
        if (loaded && account == me) return;
        loaded = true;
        account = me;
        best.Clear();
        wins.Clear();
        counted.Clear();
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new FormatException("not a JSON object");
            if (o["account"]?.GetValue<string>() != me) return;
            if (o["best"] is JsonObject b)
                foreach (var (name, node) in b)
                    if (Enum.TryParse<ERankType>(name, out var type) && node is JsonObject k) best[type] = Read(k);
            if (o["wins"] is JsonArray w)
                foreach (var node in w)
                    if (node is JsonObject k) wins.Add(Read(k));
            if (o["counted"] is JsonArray c)
                foreach (var node in c)
                    if (node is JsonObject k) counted.Add(Read(k));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Warning($"The ranked replays could not be read ({e.Message}); the file is set aside and a new one begun.");
            best.Clear();
            wins.Clear();
            counted.Clear();
            try { AtomicFile.KeepAside(path); }
            catch (Exception moved) when (moved is IOException or UnauthorizedAccessException) { Log.Warning("The damaged file could not be set aside: " + moved.Message); }
        }
    }

    private static Kept Read(JsonObject k) => new(
        k["period"]?.GetValue<string>() ?? "", k["score"]?.GetValue<int>() ?? 0, k["digest"]?.GetValue<string>() ?? "", k["replay"]?.GetValue<string>() ?? "");

    private static JsonObject Write(Kept k) => new() { ["period"] = k.Period, ["score"] = k.Score, ["digest"] = k.Digest, ["replay"] = k.Stored };

    private void Store()
    {
        var b = new JsonObject();
        foreach (var (type, k) in best) b[type.ToString()] = Write(k);
        var o = new JsonObject
        {
            ["account"] = account,
            ["best"] = b,
            ["wins"] = new JsonArray(wins.Select(w => (JsonNode)Write(w)).ToArray()),
            ["counted"] = new JsonArray(counted.Select(w => (JsonNode)Write(w)).ToArray()),
        };
        try { AtomicFile.WriteAllText(FilePath, o.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("The ranked replays could not be written: " + e.Message); }
    }
}
