using BurgerCounter.Rules;

namespace BurgerCounter.Game.Core;

/// <summary>How a watched replay came out, for whoever asked to watch it (the command line reports it).</summary>
public sealed record WatchResult(PlayOutcome? Outcome, ReplayResult? Played, bool Reproduces);
