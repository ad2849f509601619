using System.Text.Json;
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Client;

namespace BurgerCounter.FaultRun;

/// <summary>
/// Every save the game sent, in the order sent, and what the service answered, as the players printed them
/// ("sent SEQ {items, settle}", "confirmed SEQ", "failed SEQ CODE"). A value the service confirmed must still
/// be stored, or a value sent after it (a save the service may have kept before the kill cut its answer off);
/// a receipt settled in a confirmed save must be settled.
/// </summary>
public sealed class Ledger
{
    public const string Sent = "sent ";
    public const string ConfirmedPrefix = "confirmed ";
    public const string Failed = "failed ";

    private enum State { Sent, Confirmed, Failed, Promised }

    private sealed class Write(List<(string Table, JsonObject Columns)> items, List<string> settle, int life, bool atLeast = false)
    {
        public List<(string Table, JsonObject Columns)> Items { get; } = items;
        /// <summary>A best that only grows: what is stored must be at least this.</summary>
        public bool AtLeast { get; } = atLeast;
        public List<string> Settle { get; } = settle;
        public int Life { get; } = life;
        public State State { get; set; } = State.Sent;
        public string? FailedWith { get; set; }
    }

    /// <summary>Records that change only by what the player does (play, buy, claim), never by the game's own day
    /// and ticket rules.</summary>
    public static readonly string[] PlayerMade = ["GoodsInfo", "StageData", "CollectionType", "ItemInfo", "ShopInfos", "AchieveInfos", "StatInfo", "SpecialReward", "RankData"];

    private readonly object gate = new();
    private readonly List<Write> writes = [];
    private readonly Dictionary<int, Write> byChildSeq = [];
    private int life;

    /// <summary>A copy that goes on from here on its own (each damaged-file case starts from the warm-up's).</summary>
    public Ledger Clone()
    {
        lock (gate)
        {
            var copy = new Ledger();
            foreach (var w in writes)
                copy.writes.Add(new Write([.. w.Items.Select(i => (i.Table, (JsonObject)i.Columns.DeepClone()))], [.. w.Settle], w.Life, w.AtLeast) { State = w.State, FailedWith = w.FailedWith });
            copy.life = life;
            return copy;
        }
    }

    /// <summary>A new player process: its numbers start again.</summary>
    public void NewPlayer()
    {
        lock (gate)
        {
            byChildSeq.Clear();
            life++;
        }
    }

    /// <summary>The number of the player process now running (1 for the first).</summary>
    public int Life
    {
        get { lock (gate) return life; }
    }

    /// <summary>Takes one line of a player; false when it is not a ledger line.</summary>
    public bool Take(string line)
    {
        lock (gate)
        {
            if (line.StartsWith(Sent, StringComparison.Ordinal))
            {
                var rest = line[Sent.Length..];
                var space = rest.IndexOf(' ', StringComparison.Ordinal);
                if (space < 0 || !int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out var seq)) return false;
                JsonNode? parsed;
                // A line cut short by the kill: the child died before it sent that write.
                try { parsed = JsonNode.Parse(rest[(space + 1)..]); }
                catch (JsonException) { return false; }
                if (parsed is not JsonObject o) return false;
                var items = (o["items"] as JsonArray ?? []).OfType<JsonObject>()
                    .Select(i => (i["table"]!.GetValue<string>(), (JsonObject)i["columns"]!.DeepClone())).ToList();
                var settle = (o["settle"] as JsonArray ?? []).Select(n => n!.GetValue<string>()).ToList();
                var atLeast = (o["items"] as JsonArray ?? []).OfType<JsonObject>().Any(i => i["atLeast"] is JsonValue v && v.GetValue<bool>());
                var write = new Write(items, settle, life, atLeast);
                writes.Add(write);
                byChildSeq[seq] = write;
                return true;
            }
            var confirmed = line.StartsWith(ConfirmedPrefix, StringComparison.Ordinal);
            if (!confirmed && !line.StartsWith(Failed, StringComparison.Ordinal)) return false;
            var parts = line[(confirmed ? ConfirmedPrefix.Length : Failed.Length)..].Split(' ');
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || !byChildSeq.TryGetValue(n, out var w)) return false;
            w.State = confirmed ? State.Confirmed : State.Failed;
            // The score the service kept for a best (never below the one sent).
            if (confirmed && w.AtLeast && parts.Length > 1 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kept))
                foreach (var (_, columns) in w.Items)
                    foreach (var column in columns.Select(c => c.Key).ToList()) columns[column] = kept;
            if (!confirmed) w.FailedWith = line[Failed.Length..].Split(' ').Skip(2).FirstOrDefault();
            return true;
        }
    }

    /// <summary>The saves of the running player process that failed because the disk was full, which the game said it
    /// keeps: from now on they count as confirmed (they must reach the database once there is room). Returns how many.</summary>
    public int PromiseFailedSaves(string code)
    {
        lock (gate)
        {
            var promised = writes.Where(w => w.Life == life && w.State == State.Failed && w.FailedWith == code).ToList();
            foreach (var w in promised) w.State = State.Promised;
            return promised.Count;
        }
    }

    /// <summary>How many saves the service confirmed.</summary>
    public int ConfirmedWrites
    {
        get { lock (gate) return writes.Count(w => w.State == State.Confirmed); }
    }

    /// <summary>The record kinds (tables) that had a save confirmed, with how many.</summary>
    public SortedDictionary<string, int> ConfirmedKinds
    {
        get
        {
            lock (gate)
            {
                var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
                foreach (var w in writes.Where(w => w.State == State.Confirmed))
                    foreach (var (table, _) in w.Items) kinds[table] = kinds.GetValueOrDefault(table) + 1;
                if (writes.Any(w => w.State == State.Confirmed && w.Settle.Count > 0)) kinds["receipts"] = writes.Count(w => w.State == State.Confirmed && w.Settle.Count > 0);
                return kinds;
            }
        }
    }

    /// <summary>The value of a column as the last confirmed save left it; null when none was confirmed.</summary>
    public JsonNode? ConfirmedValue(string table, string column)
    {
        lock (gate)
        {
            for (int i = writes.Count - 1; i >= 0; i--)
                if (writes[i].State == State.Confirmed)
                    foreach (var (t, columns) in writes[i].Items)
                        if (t == table && columns.ContainsKey(column)) return columns[column];
            return null;
        }
    }

    /// <summary>What is missing from the stored rows (by table: the flattened columns, null when there is no row)
    /// and the receipts (settled or not, null when unknown). From <paramref name="strictFromLife"/> on, a player
    /// process's own saves of <see cref="PlayerMade"/> records do not excuse a confirmed value that is gone (the
    /// damaged-file run's player does nothing that changes them, so such a save carries a loss forward).</summary>
    public List<string> Compare(Func<string, JsonObject?> storedRow, Func<string, bool?> receiptSettled, int strictFromLife = int.MaxValue)
    {
        lock (gate)
        {
            var problems = new List<string>();
            var last = new Dictionary<(string, string), int>();
            for (int i = 0; i < writes.Count; i++)
                if (writes[i].State is State.Confirmed or State.Promised)
                    foreach (var (table, columns) in writes[i].Items)
                        foreach (var (column, _) in columns) last[(table, column)] = i;
            var rows = new Dictionary<string, JsonObject?>();
            foreach (var ((table, column), index) in last.OrderBy(p => p.Key.Item1, StringComparer.Ordinal).ThenBy(p => p.Key.Item2, StringComparer.Ordinal))
            {
                if (!rows.TryGetValue(table, out var row)) rows[table] = row = storedRow(table);
                if (row is null)
                {
                    if (problems.All(p => !p.StartsWith(table + ":", StringComparison.Ordinal))) problems.Add($"{table}: the row is gone");
                    continue;
                }
                if (writes[index].AtLeast)
                {
                    var best = Number(ColumnOf(writes[index], table, column));
                    if (!row.TryGetPropertyValue(column, out var have) || Number(have) < best)
                        problems.Add($"{table}.{column}: confirmed at least {best}, stored {(have is null ? "(absent)" : Normal(have))}");
                    continue;
                }
                var candidates = new HashSet<string>(StringComparer.Ordinal);
                for (int j = index; j < writes.Count; j++)
                {
                    if (j > index && (writes[j].State == State.Failed || (writes[j].Life >= strictFromLife && PlayerMade.Contains(table)))) continue;
                    foreach (var (t, columns) in writes[j].Items)
                        if (t == table && columns.TryGetPropertyValue(column, out var v)) candidates.Add(Normal(v));
                }
                var stored = row.TryGetPropertyValue(column, out var s) ? Normal(s) : "(absent)";
                if (!candidates.Contains(stored))
                    problems.Add($"{table}.{column}: confirmed {Short(Normal(ColumnOf(writes[index], table, column)))}, stored {Short(stored)}");
            }
            // A purchase whose settling the full disk refused stays in the game's purchase backup for the shop's Restore
            // (the player is told so); only a settlement the service confirmed must be there.
            foreach (var id in writes.Where(w => w.State == State.Confirmed).SelectMany(w => w.Settle).Distinct())
                if (receiptSettled(id) != true) problems.Add($"receipt {id}: confirmed as settled, not settled in the database");
            return problems;
        }
    }

    private static double Number(JsonNode? node) =>
        node is JsonValue v && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.MinValue;

    private static JsonNode? ColumnOf(Write w, string table, string column) =>
        w.Items.Where(i => i.Table == table).Select(i => i.Columns[column]).FirstOrDefault();

    /// <summary>One spelling of a value as the service stores it (numbers as the typed cells write them).</summary>
    private static string Normal(JsonNode? value) => TypedCells.Flatten(TypedCells.ToCell(value?.DeepClone()))?.ToJsonString() ?? "null";

    private static string Short(string text) => text.Length <= 120 ? text : text[..117] + "...";
}
