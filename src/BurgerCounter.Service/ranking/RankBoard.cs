namespace BurgerCounter.Service.Ranking;

/// <summary>A leaderboard as configured in the file.</summary>
internal sealed record RankBoard(long Id, string Uuid, string Title, string Table, string Column, bool Monthly);
