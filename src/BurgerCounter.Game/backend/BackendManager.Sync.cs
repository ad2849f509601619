using System.Globalization;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// One account on two devices: every write names the row version it was based on, and the service refuses a
/// stale one. The game then reads the rows again, applies its own unsaved changes on top of what the other device
/// saved (each field by its merge nature) and saves again. A claim the other device had made as well is taken
/// back with its reward, and the player is told.
/// </summary>
public sealed partial class BackendManager
{
    public const string VersionConflict = "VersionConflict";

    /// <summary>Consecutive conflicts after which a save gives up until the next one (another device writing all the time).</summary>
    private const int MaxConflictRounds = 3;

    /// <summary>Fires after records were replaced by what another device saved: what shows them draws them again.</summary>
    public readonly Subject<bool> OnRecordsRefreshed = new();

    /// <summary>What each unsaved claim paid, by table and claim key, so that a claim found taken elsewhere is paid once.</summary>
    private readonly Dictionary<(EGameData Table, string Key), List<(string Item, int Count)>> claimsUnsaved = new();

    private int conflictRounds;

    /// <summary>Credits a claimed reward (an attendance day, a quest, an achievement, a chapter) and remembers what it
    /// paid until the claim is saved. <paramref name="key"/> names the claim in its table: the day number, the quest
    /// or achievement id, the chapter.</summary>
    public void ClaimReward(EGameData table, string key, string itemId, int count)
    {
        SaveItemClass(itemId, count);
        if (!claimsUnsaved.TryGetValue((table, key), out var paid)) claimsUnsaved[(table, key)] = paid = new();
        paid.Add((itemId, count));
    }

    public void ClaimReward(EGameData table, int key, string itemId, int count) => ClaimReward(table, key.ToString(CultureInfo.InvariantCulture), itemId, count);

    /// <summary>The version a write of this table is based on: the snapshot's, when it is of the same row; none from
    /// a service that sends no versions.</summary>
    private long? BaseVersion(EGameData table, PTableRecord live)
    {
        var snap = SnapshotRecord(table);
        return snap.version > 0 && snap.indate == live.indate ? snap.version : null;
    }

    /// <summary>After a transaction was stored: rows' ids and versions into the records, the sent copies become the
    /// snapshot of their tables, and the claims in it are settled.</summary>
    private void AfterWrite(BackendReply reply, List<WriteItem> batch, Dictionary<EGameData, PTableRecord> sent)
    {
        LearnInsertedRows(reply, batch, sent);
        if (reply.Body?["results"] is JsonArray results)
            foreach (var r in results.OfType<JsonObject>())
            {
                if (!Enum.TryParse<EGameData>((string?)r["table"], out var table) || r["version"] is not JsonValue v || !v.TryGetValue<long>(out var version)) continue;
                var inDate = (string?)r["inDate"] ?? "";
                var live = LiveRecord(table);
                if (live.indate == inDate) live.version = version;
                if (!sent.TryGetValue(table, out var copy)) continue;
                copy.indate = inDate;
                copy.version = version;
            }
        foreach (var table in batch.Select(TableOf).Distinct())
        {
            if (sent.TryGetValue(table, out var copy)) SetSnapshot(table, Utility.DeepClone(copy)!);
            foreach (var key in claimsUnsaved.Keys.Where(k => k.Table == table).ToList()) claimsUnsaved.Remove(key);
        }
        conflictRounds = 0;
    }

    /// <summary>A transaction refused as stale: reads its tables again, merges and saves again.</summary>
    private void OnConflict(List<WriteItem> batch)
    {
        if (++conflictRounds > MaxConflictRounds)
        {
            conflictRounds = 0;
            Log.Warning("Save: the rows kept changing on another device; the changes go with the next save");
            OnSaveData.OnNext(false);
            return;
        }
        var tables = batch.Select(TableOf).Distinct().ToList();
        Log.Info("Save conflict: another device saved " + string.Join(", ", tables) + "; merging");
        Enqueue(c => ReadRows(c, tables), reply =>
        {
            if (!reply.IsSuccess)
            {
                Log.Warning($"Reading the rows again failed ({reply.StatusCode} {reply.ErrorCode}); the changes go with the next save");
                OnSaveData.OnNext(false);
                return;
            }
            Reconcile((JsonObject)reply.Body!["rows"]!);
            SaveData();
        });
    }

    /// <summary>Asks whether another device has saved since (returning to the lobby); when it has, its rows are read
    /// and shown, merged with what this device has not saved yet.</summary>
    public void CheckForNewerSaves()
    {
        if (client == null || !client.IsSignedIn) return;
        Enqueue(c => c.GetMyRowVersions(), reply =>
        {
            if (!reply.IsSuccess || reply.Body?["rows"] is not JsonArray rows) return;
            var moved = new List<EGameData>();
            foreach (var r in rows.OfType<JsonObject>())
            {
                if (!Enum.TryParse<EGameData>((string?)r["table"], out var table) || table == EGameData.RankData) continue;
                var snap = SnapshotRecord(table);
                if ((string?)r["inDate"] != snap.indate || (long?)r["version"] != snap.version) moved.Add(table);
            }
            if (moved.Count == 0) return;
            Log.Info("Another device saved " + string.Join(", ", moved) + "; reading it");
            Enqueue(c => ReadRows(c, moved), read =>
            {
                if (read.IsSuccess && Reconcile((JsonObject)read.Body!["rows"]!)) SaveData();
            });
        });
    }

    /// <summary>The first row of each table (null where there is none), in one reply.</summary>
    private static BackendReply ReadRows(BackendClient c, IReadOnlyCollection<EGameData> tables)
    {
        var rows = new JsonObject();
        foreach (var t in tables)
        {
            var reply = c.GetMyRows(t.ToString(), 1);
            if (!reply.IsSuccess) return reply;
            var flat = TypedCells.FlattenRows(reply.Body);
            rows[t.ToString()] = flat.Count > 0 ? flat[0]!.DeepClone() : null;
        }
        return BackendReply.Ok(new JsonObject { ["rows"] = rows });
    }

    /// <summary>
    /// Puts what another device saved in place of the snapshot and this device's records, with this device's unsaved
    /// changes merged on top. True when merged changes are waiting to be saved.
    /// </summary>
    private bool Reconcile(JsonObject rows)
    {
        var takenTwice = new List<(EGameData Table, string Key)>();
        bool pending = false;
        foreach (var (name, node) in rows)
        {
            if (node is not JsonObject row || !Enum.TryParse<EGameData>(name, out var table)) continue;
            PTableRecord theirs;
            try { theirs = PlayerTables.Read(table, row); }
            catch (PlayerRecordException e)
            {
                Log.Error("LoadData Error.! (" + name + ") " + e.Message);
                continue;
            }
            var saved = SnapshotRecord(table);
            if (theirs.indate == saved.indate && theirs.version == saved.version) continue;
            var mine = LiveRecord(table);
            PTableRecord result;
            if (mine.IsDifferent(saved))
            {
                var twice = new List<string>();
                result = Fields.Merged(saved, mine, theirs, twice);
                takenTwice.AddRange(twice.Select(k => (table, k)));
                pending = true;
            }
            else result = Utility.DeepClone(theirs)!;
            result.indate = theirs.indate;
            result.version = theirs.version;
            SetLive(table, result);
            SetSnapshot(table, theirs);
        }
        foreach (var (table, key) in takenTwice) TakeBack(table, key);
        if (takenTwice.Count > 0)
        {
            Log.Info("Claims already taken on another device: " + string.Join(", ", takenTwice.Select(c => $"{c.Table} {c.Key}")));
            Feedback.Tell(new BackendNotice(BackendNoticeKind.ClaimTakenElsewhere));
        }
        var u = UserManager.Ins;
        foreach (var c in new[] { EItemClass.FD, EItemClass.CD, EItemClass.GD, EItemClass.TK }) u.ReportGoodsChange(c);
        OnRecordsRefreshed.OnNext(true);
        return pending;
    }

    /// <summary>Takes back what a claim paid here, the other device having paid it already. Counters stay as they are.</summary>
    private void TakeBack(EGameData table, string key)
    {
        if (!claimsUnsaved.Remove((table, key), out var paid)) return;
        var u = UserManager.Ins;
        foreach (var (item, count) in paid)
        {
            var parts = item.Split('_');
            if (!Enum.TryParse<EItemClass>(parts[0], out var cls)) continue;
            switch (cls)
            {
                case EItemClass.FD: u.goodsInfo.FreeDia -= count; break;
                case EItemClass.CD: u.goodsInfo.CashDia -= count; break;
                case EItemClass.GD: u.goodsInfo.Gold -= count; break;
                case EItemClass.TK: u.ticketInfo.ticketCount = Math.Max(0, u.ticketInfo.ticketCount - count); break;
                case EItemClass.CI when parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id):
                    var k = DKey.Of(id);
                    if (u.itemInfo.itemCounts.TryGetValue(k, out var have)) u.itemInfo.itemCounts[k] = Math.Max(0, have - count);
                    break;
            }
        }
    }
}
