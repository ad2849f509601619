using BurgerCounter.Client;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
{
    [NonSerialized] private SaveJournal? journal;

    // The tables read by this login's first load; once all are in, the journal is compared with them.
    private readonly HashSet<EGameData> loadedThisLogin = new();

    /// <summary>Receipts whose credit the journal's records carry (a restore may have lost their settlement).</summary>
    private readonly HashSet<string> coveredReceipts = new(StringComparer.Ordinal);

    private SaveJournal Journal => journal ??= new SaveJournal(Path.Combine(Application.persistentDataPath, SaveJournal.FileName));

    /// <summary>Whether the records of the last save request are kept on this device (the journal was written).</summary>
    public bool UnsavedKept { get; private set; } = true;

    /// <summary>Writes the player's records as this device knows them, before they are sent: what the service holds
    /// (the snapshot) where it differs, and the receipts whose credit they carry.</summary>
    private void WriteJournal()
    {
        var owner = UserManager.Ins.userIndate;
        if (owner.Length == 0) return;
        var records = new JsonObject();
        var bases = new JsonObject();
        foreach (var table in SaveOrder)
        {
            var live = LiveRecord(table);
            records[table.ToString()] = Row(live);
            if (live.IsDifferent(SnapshotRecord(table))) bases[table.ToString()] = Row(SnapshotRecord(table));
        }
        var receipts = new JsonArray();
        foreach (var id in creditedUnsaved.Keys.Concat(PurchasingManager.Ins.SettledTransactionIds).Distinct(StringComparer.Ordinal)) receipts.Add(id);
        var text = new JsonObject { ["account"] = owner, ["records"] = records, ["base"] = bases, ["receipts"] = receipts }.ToJsonString();
        UnsavedKept = Journal.Write(text);
    }

    private static PTableRecord? TryRead(EGameData table, JsonObject row)
    {
        try { return PlayerTables.Read(table, row); }
        catch (PlayerRecordException e)
        {
            Log.Warning($"The save journal's {table} could not be read: {e.Message}");
            return null;
        }
    }

    private static JsonObject Row(PTableRecord r)
    {
        var row = r.FormatJsonData();
        row["inDate"] = r.indate;
        return row;
    }

    /// <summary>The error code of a write the service's storage had no room for.</summary>
    public const string StorageFull = "StorageFull";

    /// <summary>How long after a full-disk failure the save is tried again (real time), until there is room.</summary>
    public static readonly TimeSpan DiskFullRetry = TimeSpan.FromSeconds(30);

    /// <summary>Whether the last save found the disk full (told once, tried again until a save goes through).</summary>
    public bool DiskFull { get; private set; }

    [NonSerialized] private IDisposable? diskRetry;

    private void OnDiskFull()
    {
        if (!DiskFull)
        {
            DiskFull = true;
            Log.Warning("Save failed: the disk is full; the records are " + (UnsavedKept ? "kept in the save journal" : "NOT kept on this device") + " and the save is tried again");
            Feedback.Tell(new BackendNotice(BackendNoticeKind.DiskFull, Operation: nameof(SaveData), Kept: UnsavedKept));
        }
        diskRetry?.Dispose();
        diskRetry = Observable.Timer(DiskFullRetry, EngineContext.Current.RealTime).Subscribe(_ =>
        {
            diskRetry = null;
            SaveData();
        }).AddTo(this);
    }

    private void OnDiskRoom()
    {
        if (!DiskFull) return;
        DiskFull = false;
        diskRetry?.Dispose();
        diskRetry = null;
        Log.Info("Save: there is room again; the records are saved");
        Feedback.Tell(new BackendNotice(BackendNoticeKind.DiskRoomAgain));
    }

    /// <summary>Counts a table of the first load; when every table is in, brings back what the service lacks.</summary>
    private void OnFirstLoad(EGameData table)
    {
        loadedThisLogin.Add(table);
        if (loadedThisLogin.Count == Enum.GetValues<EGameData>().Length) ReconcileWithJournal();
    }

    /// <summary>
    /// The service's rows against this device's last records. A record the service holds as it was before the last
    /// save request (a save that failed, a full disk) goes out again; on a device whose service keeps its database here,
    /// a record that differs in any other way means the database went back (a restored backup), and the device's
    /// records are written again, their purchases' receipts settled with them. Another device's newer save on a server
    /// is left alone.
    /// </summary>
    private void ReconcileWithJournal()
    {
        coveredReceipts.Clear();
        JsonObject? kept = null;
        try
        {
            kept = Journal.Read() is { } text ? JsonNode.Parse(text) as JsonObject : null;
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("The save journal could not be read: " + e.Message);
        }
        var local = EngineContext.Current.Services.Get<IBackendConnector>() is IBackendRecovery;
        if (kept != null && (string?)kept["account"] == UserManager.Ins.userIndate)
        {
            int unsaved = 0, wentBack = 0;
            foreach (var table in SaveOrder)
            {
                if (kept["records"]?[table.ToString()] is not JsonObject row) continue;
                if (TryRead(table, row) is not { } mine) continue;
                var theirs = SnapshotRecord(table);
                if (!mine.IsDifferent(theirs)) continue;
                bool asBefore = kept["base"]?[table.ToString()] is JsonObject b && TryRead(table, b) is { } before && !before.IsDifferent(theirs);
                if (!asBefore && !local) continue;
                mine.indate = theirs.indate;
                mine.version = theirs.version;
                SetLive(table, mine);
                if (asBefore) unsaved++;
                else wentBack++;
            }
            foreach (var id in kept["receipts"]?.AsArray() ?? new JsonArray())
                if (id?.GetValue<string>() is { Length: > 0 } t) coveredReceipts.Add(t);
            if (unsaved + wentBack > 0)
            {
                Log.Warning($"Save journal: {unsaved} unsaved and {wentBack} records the service lacks are written again");
                if (wentBack > 0) PlayerNotices.Ins.Tell(JsonManager.Ins.GetString(GameStrings.RecordsRewritten));
                SaveData();
                if (wentBack > 0) RepostRankScores();
            }
        }
        if (local) RecheckSettledReceipts();
    }

    /// <summary>The boards of a database that went back: the won plays it had counted since and the best plays kept here
    /// are written again, so the boards hold what this device's plays earned.</summary>
    private void RepostRankScores()
    {
        var book = RankReplays.Current;
        int again = book.ResendCounted();
        Log.Info($"Rank boards: {again} counted won plays and {book.BoardsWithBest.Count} best plays are written again");
        repostRanks = true;
        if (rankDataUUIDs.Count > 0) RepostWhenBoardsKnown();
    }

    // Set when the boards are to be written again once their ids are known (the board list may come after the records).
    [NonSerialized] private bool repostRanks;

    internal void RepostWhenBoardsKnown()
    {
        if (!repostRanks) return;
        repostRanks = false;
        var book = RankReplays.Current;
        if (book.PendingWins > 0) RankSaveData(ERankType.StageStarCount);
        foreach (var board in book.BoardsWithBest) RankSaveData(board);
    }
}
