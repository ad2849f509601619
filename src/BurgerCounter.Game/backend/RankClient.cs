using BurgerCounter.Client;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Backend;

/// <summary>The leaderboards: their tables, their tops and the player's own entries, the checked score writes with the
/// plays behind them, and the replays of entries. Its calls go through the owner's queue; it shows nothing.</summary>
public sealed class RankClient(BackendManager owner)
{
    public Dictionary<string, string> rankDataUUIDs = new();
    public Dictionary<string, List<PRankItem>> rankLists = new();
    public int getRankCount;
    public readonly Subject<bool> OnRankData = new();
    public Dictionary<ERankType, PRankItem> myRankLists = new();
    public readonly Subject<bool> OnGetMyRank = new();

    /// <summary>Set once a score write has landed after the last download, so the boards no longer show it.</summary>
    public bool rankListsOutdated;

    /// <summary>Learns the ranking tables and downloads the top of each.</summary>
    public void GetRankData()
    {
        rankListsOutdated = false;
        rankLists.Clear();
        owner.Enqueue(c => c.GetRankTableList(), reply =>
        {
            if (!reply.IsSuccess)
            {
                OnRankData.OnNext(false);
                return;
            }
            rankDataUUIDs.Clear();
            var rows = BackendManager.Rows(reply);
            foreach (var r in rows)
            {
                if (r is not JsonObject row) continue;
                var title = row["title"]?.ToString() ?? "";
                var uuid = row["uuid"]?.ToString() ?? "";
                rankDataUUIDs[title] = uuid;
                Log.Info("rank title : " + title);
                GetRankList(title, uuid);
            }
            getRankCount = rows.Count;
            owner.RepostWhenBoardsKnown();
        });
    }

    private void GetRankList(string rankType, string uuid)
    {
        owner.Enqueue(c => c.GetRankList(uuid, 100), reply =>
        {
            if (!reply.IsSuccess) return;
            rankLists[rankType] = RankItems(reply);
            getRankCount--;
            if (getRankCount <= 0) OnRankData.OnNext(true);
        });
    }

    private static List<PRankItem> RankItems(BackendReply reply)
    {
        var list = new List<PRankItem>();
        foreach (var r in BackendManager.Rows(reply))
        {
            if (r is not JsonObject row) continue;
            try { list.Add(new PRankItem(row)); }
            catch (PlayerRecordException e) { Log.Warning("Rank entry skipped: " + e.Message); }
        }
        return list;
    }

    public void GetMyRank(ERankType eRankType)
    {
        if (!rankDataUUIDs.TryGetValue(eRankType.ToString(), out var uuid))
        {
            Log.Error(string.Format("GetMyRank Error. uuid null! : {0}", eRankType));
            OnGetMyRank.OnNext(false);
            return;
        }
        owner.Enqueue(c => c.GetMyRank(uuid), reply =>
        {
            if (!reply.IsSuccess)
            {
                OnGetMyRank.OnNext(false);
                return;
            }
            foreach (var item in RankItems(reply)) myRankLists[eRankType] = item;
            OnGetMyRank.OnNext(true);
        });
    }

    /// <summary>Writes the RankData row (creating it on the first write) and the entry of one ranking.</summary>
    public void RankSaveData(ERankType eRankType)
    {
        if (!rankDataUUIDs.TryGetValue(eRankType.ToString(), out var uuid))
        {
            Log.Error("rankDataUUIDs ContainsKey false");
            return;
        }
        var record = UserManager.Ins.rankData;
        if (record.indate.Length == 0)
        {
            // The row starts from nothing: each board's score in it is written by that board's checked write.
            var fresh = new PRankData { scoreMonth = record.scoreMonth };
            var insert = owner.Call(c => c.InsertRow(nameof(EGameData.RankData), fresh.FormatJsonData()));
            if (!insert.IsSuccess)
            {
                Log.Error("RankData Insert Error.!");
                return;
            }
            if (insert.Body?["inDate"]?.ToString() is { Length: > 0 } inDate) record.indate = inDate;
        }
        var rowInDate = record.indate;
        var columns = record.FormatJsonData();
        // The write carries the plays its score rests on; the service posts what the rules make of them.
        var book = RankReplays.Current;
        var (replays, digests) = book.ForWrite(eRankType, IsMonthly(eRankType) ? record.scoreMonth : "all");
        bool stars = eRankType == ERankType.StageStarCount;
        if (stars) starWritesInFlight++;
        owner.Enqueue(c => c.UpdateRankScore(uuid, nameof(EGameData.RankData), rowInDate, columns, replays), reply =>
        {
            if (stars) starWritesInFlight--;
            book.Answered(eRankType, digests, reply);
            if (reply.IsSuccess)
            {
                Log.Info("Rank Save Done!");
                rankListsOutdated = true;
                AdoptScore(eRankType, reply.Body?["score"]);
                // One write carries at most a batch of won plays: the rest go next.
                if (stars && digests.Count == RankReplays.MaxPerWrite && book.PendingWins > 0) RankSaveData(ERankType.StageStarCount);
            }
            else
            {
                Log.Error(string.Format("Rank Update Error.! Reason : {0}({1})", reply.Message, reply.StatusCode));
                // The service's month has moved on past this device's corrected clock: learn its time and start the month.
                if (reply.ErrorCode == "MonthChanged" && owner.SyncGetServerTime()) UserManager.Ins.rankData.StartMonth(UserManager.Ins.nowTime);
                // A score above what its plays earned: the service says what they earn, and the game keeps to it.
                if (reply.ErrorCode == "ReplayRefused") AdoptScore(eRankType, reply.Body?["score"]);
            }
        });
    }

    /// <summary>Star-board writes sent and not answered yet.</summary>
    [NonSerialized] private int starWritesInFlight;

    private static bool IsMonthly(ERankType t) => t is ERankType.StatScoreMonth or ERankType.NoStatScoreMonth;

    /// <summary>Takes the score the service holds for the board: a score board's as it is, the star board's with the
    /// won plays still waiting to be counted on top (once no other star write is on its way).</summary>
    private void AdoptScore(ERankType type, JsonNode? node)
    {
        if (node is not JsonValue v || !v.TryGetValue<long>(out var held) || held is < 0 or > int.MaxValue) return;
        var r = UserManager.Ins.rankData;
        int score = (int)held;
        switch (type)
        {
            case ERankType.StageStarCount:
                if (starWritesInFlight == 0) r.stageStarCount = Saturating.Add(score, RankReplays.Current.PendingWins);
                break;
            case ERankType.StatScoreAll: r.statScoreAll = score; break;
            case ERankType.StatScoreMonth: r.statScoreMonth = score; break;
            case ERankType.NoStatScoreAll: r.noStatScoreAll = score; break;
            case ERankType.NoStatScoreMonth: r.noStatScoreMonth = score; break;
        }
    }

    /// <summary>Downloads the replay behind a player's entry (the player's own without an inDate). The answer holds the replay,
    /// or null and why not (null: it could not be had; a problem: it came but this build cannot play it).</summary>
    public void GetRankReplay(ERankType type, string? gamerInDate, Action<Replay?, ReplayProblem?> answer)
    {
        if (!rankDataUUIDs.TryGetValue(type.ToString(), out var uuid))
        {
            answer(null, null);
            return;
        }
        owner.Enqueue(c => c.GetRankReplay(uuid, gamerInDate), reply =>
        {
            if (!reply.IsSuccess || reply.Body?["replay"] is not JsonObject o)
            {
                Log.Warning($"The replay on {type} could not be read: {reply.Message} ({reply.StatusCode})");
                answer(null, null);
                return;
            }
            Replay replay;
            try { replay = ReplayFile.FromJson(o); }
            catch (ReplayException e)
            {
                Log.Warning("The replay downloaded cannot be played: " + e.Message);
                answer(null, e.Problem);
                return;
            }
            answer(replay, null);
        });
    }
}
