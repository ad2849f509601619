using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Rules;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Storage;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Holds the replays of a rank score write to what the service knows. First, with no database: each is read
/// and played through the rules, and must end as it says, on a stage of the board's kind (a time attack of the
/// board's mode, or a won map stage for the star board). Then, inside the write: its stage row and stat rows must
/// be the service's current content, and its levels ones the account's saved stat record holds.
/// </summary>
internal sealed class ReplayVerifier
{
    /// <summary>The most replays one write carries.</summary>
    public const int MaxPerWrite = 10;

    /// <summary>The most bytes one replay takes, compressed.</summary>
    public const int MaxStoredBytes = 64 * 1024;

    private readonly Dictionary<long, List<JsonObject>> _content = new();
    private readonly object _contentLock = new();

    public List<CheckedReplay> Run(RankBoard board, JsonArray replays)
    {
        if (replays.Count > MaxPerWrite) throw ReplayRefusal.Refused(ReplayProblem.TooLarge, $"A score write carries at most {MaxPerWrite} replays.");
        var list = new List<CheckedReplay>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in replays)
        {
            try
            {
                var (replay, received) = Read(node);
                RequireBoardKind(board, replay.Setup.Stage);
                if (replay.Setup.Stage.IsTimeAttack && replay.Setup.Boosters.Count > 0)
                    throw ReplayRefusal.Refused(ReplayProblem.WrongStage, "A time attack is played without boosters.");
                var run = replay.Check();
                var outcome = run.Outcome!;
                if (board.Title == StarBoard && outcome.Won != true)
                    throw ReplayRefusal.Refused(ReplayProblem.NotEarned, "A replay on the star board must be of a won play.");
                var digest = replay.Result!.Digest;
                if (!seen.Add(digest)) throw ReplayRefusal.Refused(ReplayProblem.Mismatch, "The write carries the same replay twice.");
                // Kept as it came when it came compressed (it has just been read back whole); a replay object is compressed here.
                var stored = received ?? ReplayFile.Compress(replay);
                if (stored.Length > MaxStoredBytes) throw ReplayRefusal.Refused(ReplayProblem.TooLarge, $"A replay takes at most {MaxStoredBytes / 1024} KiB compressed.");
                list.Add(new CheckedReplay(replay, board.Title == StarBoard ? 1 : outcome.Gold, digest, stored));
            }
            catch (ReplayException e)
            {
                throw ReplayRefusal.Refused(e.Problem, e.Message);
            }
        }
        return list;
    }

    /// <summary>The replay, and its bytes when they came compressed (to be stored as they are).</summary>
    private static (Replay Replay, byte[]? Compressed) Read(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                return (ReplayFile.FromJson(o), null);
            case JsonValue v when v.TryGetValue<string>(out var text):
                byte[] bytes;
                try { bytes = Convert.FromBase64String(text); }
                catch (FormatException) { throw new ReplayException(ReplayProblem.Unreadable, "A replay is neither a replay object nor base64 text."); }
                return (ReplayFile.Read(bytes), ReplayFile.IsCompressed(bytes) ? bytes : null);
            default:
                throw new ReplayException(ReplayProblem.Unreadable, "A replay is neither a replay object nor base64 text.");
        }
    }

    /// <summary>The board that counts won plays (one star each) rather than a play's gold.</summary>
    public const string StarBoard = "StageStarCount";

    private static void RequireBoardKind(RankBoard board, StageRules stage)
    {
        bool fits = board.Title switch
        {
            "StatScoreAll" or "StatScoreMonth" => !stage.IsSpecial && stage.Stage == (int)PlayType.StatMode && stage.Type == PlayType.StatMode,
            "NoStatScoreAll" or "NoStatScoreMonth" => !stage.IsSpecial && stage.Stage == (int)PlayType.NoStatMode && stage.Type == PlayType.NoStatMode,
            StarBoard => !stage.IsSpecial && stage.Stage >= 1 && !stage.IsTimeAttack,
            _ => false,
        };
        if (!fits) throw ReplayRefusal.Refused(ReplayProblem.WrongStage, $"A replay of stage {StageName(stage)} does not count on {board.Title}.");
    }

    private static string StageName(StageRules s) => s.IsSpecial ? s.Chapter + s.Stage.ToString(CultureInfo.InvariantCulture) : s.Stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The replays' stage and stat rows against the current content, and their levels against the account's saved stats.</summary>
    public void CheckRecords(DbSession s, Account account, IReadOnlyList<CheckedReplay> replays)
    {
        if (replays.Count == 0) return;
        // The published files and the account's stat row in one round trip.
        var files = new Dictionary<string, long>(StringComparer.Ordinal);
        string? statInfo = null;
        s.Batch(new Statement("SELECT name, file_id FROM server_tables WHERE name IN ('StageData', 'StatData')", r => files[r.GetString(0)] = r.GetInt64(1)),
            new Statement("SELECT columns FROM player_rows WHERE account_id = $1 AND table_name = 'StatInfo' ORDER BY id LIMIT 1", r => statInfo = r.GetString(0), account.Id));
        var stages = Content(s, "StageData", files);
        var stats = Content(s, "StatData", files).Select(r => new StatRow(Int(r, "StatType"), Int(r, "Default"), Num(r, "PlusValue"))).ToList();
        var saved = SavedLevels(statInfo);
        foreach (var c in replays)
        {
            var setup = c.Replay.Setup;
            var stage = setup.Stage;
            var row = stages.FirstOrDefault(r => Int(r, "Stage") == stage.Stage);
            if (row is null || Int(row, "GameType") != stage.GameType || Int(row, "GameTypeValue0") != stage.Value0 || Int(row, "GameTypeValue1") != stage.Value1
                || Int(row, "MaxFoodCount") != stage.MaxFoodCount || Int(row, "NeedFood") != stage.NeedFood)
                throw ReplayRefusal.Refused(ReplayProblem.WrongStage, $"The replay's stage {StageName(stage)} is not the service's stage {StageName(stage)}.");
            if (!setup.Stats.SequenceEqual(stats))
                throw ReplayRefusal.Refused(ReplayProblem.WrongStage, "The replay's stat rows are not the service's.");
            foreach (var (type, level) in setup.Levels)
            {
                int held = saved.TryGetValue(type, out var v) ? v : 0;
                if (level > held)
                    throw ReplayRefusal.Refused(ReplayProblem.Levels, $"The replay plays stat {type} at level {level}; the account's saved records hold level {held}.");
            }
        }
    }

    /// <summary>The account's saved stat levels: its StatInfo row's, or a new player's levels when it has saved none.</summary>
    private static Dictionary<int, int> SavedLevels(string? text)
    {
        var levels = new Dictionary<int, int>();
        if (text is null)
        {
            foreach (var (type, level) in RulesInfo.NewPlayerLevels) levels[type] = level;
            return levels;
        }
        var row = Client.TypedCells.FlattenRow((JsonObject)JsonNode.Parse(text)!);
        if (row["statLevels"] is JsonObject map)
            foreach (var (key, value) in map)
                if (key.Length > 1 && key[0] == 'D' && int.TryParse(key.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type)
                    && value is JsonValue lv && TryInt(lv, out var level))
                    levels[type] = level;
        return levels;
    }

    /// <summary>A content table's current rows, parsed once per published file.</summary>
    private List<JsonObject> Content(DbSession s, string table, Dictionary<string, long> files)
    {
        var fileId = files.TryGetValue(table, out var id) ? id : throw ReplayRefusal.Refused(ReplayProblem.WrongStage, $"The service has no {table} table to hold the replay to.");
        lock (_contentLock)
            if (_content.TryGetValue(fileId, out var cached)) return cached;
        var rows = (ServerTableService.CurrentRows(s, table) ?? new JsonArray()).OfType<JsonObject>().ToList();
        lock (_contentLock) _content[fileId] = rows;
        return rows;
    }

    private static int Int(JsonObject row, string name) => row[name] is JsonValue v && TryInt(v, out var n) ? n : 0;

    private static double Num(JsonObject row, string name)
    {
        if (row[name] is not JsonValue v) return 0;
        if (v.TryGetValue<double>(out var d)) return d;
        if (v.TryGetValue<string>(out var t) && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        return TryInt(v, out var n) ? n : 0;
    }

    private static bool TryInt(JsonValue v, out int n)
    {
        if (v.TryGetValue(out n)) return true;
        if (v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue) { n = (int)l; return true; }
        if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) { n = (int)d; return true; }
        if (v.TryGetValue<string>(out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return true;
        n = 0;
        return false;
    }
}
