using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

public sealed partial class BackendManager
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
        Enqueue(c => c.GetRankTableList(), reply =>
        {
            if (!reply.IsSuccess)
            {
                OnRankData.OnNext(false);
                return;
            }
            rankDataUUIDs.Clear();
            var rows = Rows(reply);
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
        });
    }

    public void GetRankList(string rankType, string uuid)
    {
        Enqueue(c => c.GetRankList(uuid, 100), reply =>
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
        foreach (var r in Rows(reply))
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
        Enqueue(c => c.GetMyRank(uuid), reply =>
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
            var insert = Call(c => c.InsertRow(nameof(EGameData.RankData), record.FormatJsonData()));
            if (!insert.IsSuccess)
            {
                Log.Error("RankData Insert Error.!");
                return;
            }
            if (insert.Body?["inDate"]?.ToString() is { Length: > 0 } inDate) record.indate = inDate;
        }
        var rowInDate = record.indate;
        var columns = record.FormatJsonData();
        Enqueue(c => c.UpdateRankScore(uuid, nameof(EGameData.RankData), rowInDate, columns), reply =>
        {
            if (reply.IsSuccess)
            {
                Log.Info("Rank Save Done!");
                rankListsOutdated = true;
            }
            else
            {
                Log.Error(string.Format("Rank Update Error.! Reason : {0}({1})", reply.Message, reply.StatusCode));
                // The service's month has moved on past this device's corrected clock: learn its time and start the month.
                if (reply.ErrorCode == "MonthChanged" && SyncGetServerTime()) UserManager.Ins.rankData.StartMonth(UserManager.Ins.nowTime);
            }
        });
    }
}
