using BurgerCounter.Rules;

namespace BurgerCounter.Service.Ranking;

/// <summary>A replay the rules have played through: what it earns on the board (its gold, or one star for a win), its digest and its stored form.</summary>
internal sealed record CheckedReplay(Replay Replay, long Score, string Digest, byte[] Stored);
