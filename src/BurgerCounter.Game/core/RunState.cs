namespace BurgerCounter.Game.Core;

/// <summary>
/// The per-run values that the game reaches through static names (the scene loader's way in and out, the
/// stage of a direct play, the seed of the next play). They belong to the running engine, so they start
/// again with every new host.
/// </summary>
public sealed class RunState
{
    public ESceneType nextScene;
    public ESceneType beforeScene;
    public bool loadingCheck;
    public int stageToPlay;
    public int? seedForNextPlay;
    /// <summary>Direct plays (development) skip the first-play lessons.</summary>
    public bool skipLessons;
    public readonly Dictionary<string, AudioClip?> audioCache = new();
    /// <summary>The replay the next Game scene plays back instead of a play.</summary>
    public WatchRequest? watch;
    /// <summary>The last replay watched, once it has played to its end.</summary>
    public WatchResult? watchResult;
    /// <summary>The lobby opens the rankings on entry at this table and kind (back from a replay chosen there).</summary>
    public (int Table, int Kind)? reopenRanksAt;
    /// <summary>The lobby opens this stage's ready popup on entry (Next stage on a won play); 0: none.</summary>
    public int readyStageOnEntry;

    private Settings? ownSettings;

    /// <summary>Settings of this run: the data folder's, or private in-memory ones when none was opened.</summary>
    public Settings Settings => AppFolder.Current?.Settings ?? (ownSettings ??= new Settings(null, null));

    public static RunState Current => EngineContext.Current.Services.State<RunState>();
}
