/*
 * Passes the manager's leaderboard members on to one RankClient, created when first needed, so
 * outside callers and the journal's score repost work on the same rank state.
 */
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Backend;

/// <summary>The leaderboards, as the game's callers know them: the rank client's state and calls.</summary>
public sealed partial class BackendManager
{
    private RankClient? ranks;

    /// <summary>The leaderboards' client.</summary>
    public RankClient Ranks => ranks ??= new RankClient(this);

    /// <summary>
    /// RepostRankScores takes an empty map to mean the board ids are not known yet, and leaves the
    /// repost to a later RepostWhenBoardsKnown call.
    /// </summary>
    public Dictionary<string, string> rankDataUUIDs => Ranks.rankDataUUIDs;
    public Dictionary<string, List<PRankItem>> rankLists => Ranks.rankLists;
    public Subject<bool> OnRankData => Ranks.OnRankData;
    public Dictionary<ERankType, PRankItem> myRankLists => Ranks.myRankLists;
    public Subject<bool> OnGetMyRank => Ranks.OnGetMyRank;
    public bool rankListsOutdated => Ranks.rankListsOutdated;

    public void GetRankData() => Ranks.GetRankData();
    public void GetMyRank(ERankType eRankType) => Ranks.GetMyRank(eRankType);
    public void RankSaveData(ERankType eRankType) => Ranks.RankSaveData(eRankType);
    public void GetRankReplay(ERankType type, string? gamerInDate, Action<Replay?, ReplayProblem?> answer) => Ranks.GetRankReplay(type, gamerInDate, answer);
}
