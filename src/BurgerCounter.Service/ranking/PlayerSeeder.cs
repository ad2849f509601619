/*
 * Seed checks the nickname and resolves every board title, then creates the account, its RankData
 * row and its board entries inside a single write, and returns lines describing what was made.
 * Cached rank orders are invalidated only after that write.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using BurgerCounter.Service.Accounts;
using BurgerCounter.Service.Protocol;
using BurgerCounter.Service.Rows;
using BurgerCounter.Service.Storage;

namespace BurgerCounter.Service.Ranking;

/// <summary>
/// Makes a player for trying out the leaderboards: an account with a nickname (no way to sign in as it),
/// its RankData row and an entry on each board named, all in one transaction, by the same score rules as
/// a play.
/// </summary>
internal sealed class PlayerSeeder(ServiceContext ctx, LeaderboardService ranks)
{
    public const string SeededSubscription = "seeded";

    /// <summary>
    /// The keys of scores are board titles, and each must equal the Title of the board found for
    /// it, because scores are looked up again by that Title.
    /// </summary>
    public List<string> Seed(string nickname, IReadOnlyDictionary<string, long> scores)
    {
        nickname = AccountService.NormalizeNickname(nickname);
        // Key and skeleton are both built from the normalized nickname, so the uniqueness check
        // compares the same form that is stored.
        var key = AccountService.NicknameKey(nickname);
        if (scores.Count == 0) throw ServiceFault.BadParameter("Name at least one board and score.");
        var lines = ctx.Db.Write(s =>
        {
            var skeleton = NicknameSkeleton.Of(nickname);
            if (AccountService.NicknameTaken(s, key, skeleton))
                throw ServiceFault.Conflict("DuplicatedNickname", $"The nickname \"{nickname}\" is taken.");
            var boards = new List<RankBoard>();
            foreach (var title in scores.Keys)
                boards.Add(LeaderboardService.FindBoardByTitle(s, title) ?? throw ServiceFault.NotFound("RankTableNotFound", $"There is no leaderboard titled {title}."));
            var now = ctx.Now;
            var account = AccountService.CreateAccount(s, now, SeededSubscription);
            s.Exec("UPDATE accounts SET nickname = $1, nickname_key = $2, nickname_skeleton = $3 WHERE id = $4", nickname, key, skeleton, account.Id);
            var columns = new JsonObject();
            // Zeros go in first and the named boards overwrite them: seeding only StatScoreAll
            // with 500 leaves the other columns at 0 rather than absent.
            foreach (var definition in RankBoardDefinitions.All) columns[definition.Column] = 0;
            foreach (var board in boards) columns[board.Column] = scores[board.Title];
            var ms = TimeText.ToMs(now);
            s.Exec("INSERT INTO player_rows(in_date, account_id, table_name, columns, created_ms, updated_ms) VALUES($1, $2, $3, $4, $5, $5)",
                Ids.NewInDate(now), account.Id, PlayerTables.RankData, PlayerRowService.TypedColumns(columns).ToJsonString(), ms);
            var result = new List<string> { $"player \"{nickname}\" ({account.GamerId})" };
            foreach (var board in boards)
            {
                var score = scores[board.Title];
                // A score out of range throws here, which also abandons the account and row
                // written above, as they share the transaction.
                ranks.RequireInRange(board, score);
                // A monthly board can only be seeded for the current month; the others use the
                // fixed period "all".
                var period = board.Monthly ? TimeText.Month(now) : RankBoardDefinitions.AllTimePeriod;
                s.Db.Reach.Write(s, board.Id, period, account.Id, score);
                result.Add(string.Create(CultureInfo.InvariantCulture, $"  {board.Title} {period}: {score}"));
            }
            return result;
        });
        // Must follow the write: invalidated earlier, an order could be reloaded from the entries
        // as they were before it.
        ranks.InvalidateAll();
        return lines;
    }
}
