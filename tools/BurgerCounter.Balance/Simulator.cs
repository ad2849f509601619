using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Data;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.UI;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Balance;

/// <summary>
/// The real game, headless, without a window or a backend: the design tables of a content folder, the player's
/// records in memory, the Game scene played by a <see cref="ModelBot"/>. One simulator per process (the engine is
/// process-wide).
/// </summary>
public sealed class Simulator : IDisposable
{
    /// <summary>Seconds and guests added to an open play, so that a longer stage can be read off it.</summary>
    public const int OpenExtraSeconds = 20, OpenExtraGuests = 6;

    private readonly HeadlessHost host;
    private readonly UiDriver driver;
    private readonly Dictionary<string, JsonArray> tables;

    public Simulator(string dataFolder, float frameStep = 1f / 60f)
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "data"), frameStep);
        host.Renderer.Keep = false;
        host.Context.RenderEnabled = false;
        PlayerPrefs.Open(null);
        SecureStore.Open(null);
        GameBoot.Register(host.Context);
        // The model players play the stages, not the first-play lessons (which stop a play until their taps).
        RunState.Current.skipLessons = true;
        JsonManager.Ins.LoadJson();
        tables = ContentTables.ReadAll(dataFolder).Where(t => t.Key != "StringJson").ToDictionary(t => t.Key, t => t.Value);
        foreach (var (name, rows) in tables) JsonManager.Ins.SetTable(name, rows);
        driver = new UiDriver(host);
    }

    public static UserManager User => UserManager.Ins;

    public List<StageData> MapStages => JsonManager.Ins.GetJson<StageData>().Where(s => s.Stage > 0).OrderBy(s => s.Stage).ToList();
    public List<SpecialStageData> SpecialStages => JsonManager.Ins.GetJson<SpecialStageData>();
    public List<StatData> Stats => JsonManager.Ins.GetJson<StatData>();
    public List<StageReward> Rewards => JsonManager.Ins.GetJson<StageReward>();

    /// <summary>A new player with these stat levels; no gold, stars or boosters; advertisements removed (an advertisement continue then
    /// needs no waiting and no interstitial covers the result).</summary>
    public static void NewPlayer(IReadOnlyDictionary<int, int> levels)
    {
        var u = User;
        u.statInfo = new PStatInfo { statLevels = levels.ToDictionary(kv => DKey.Of(kv.Key), kv => kv.Value) };
        u.goodsInfo = new PGoodsInfo();
        u.stageData = new PStageData();
        u.itemInfo = new PItemInfo { adItem = 1 };
    }

    public static Dictionary<int, int> Levels() => User.statInfo.statLevels.ToDictionary(kv => int.Parse(kv.Key[1..]), kv => kv.Value);

    /// <summary>The row a stage key names, as the play controller will see it.</summary>
    public StageRow Row(string stage)
    {
        if (int.TryParse(stage, out int n)) return JsonManager.Ins.GetJson<StageData>().Single(s => s.Stage == n);
        return SpecialStages.Single(s => s.Chapter + s.Stage == stage);
    }

    /// <summary>Plays one stage with the player's current records (the job's levels when it names any) and reports it.
    /// A won play credits its gold and star as the game does.</summary>
    public PlayResult Play(PlayJob job)
    {
        if (job.Levels.Count > 0) User.statInfo.statLevels = job.Levels.ToDictionary(kv => DKey.Of(kv.Key), kv => kv.Value);
        var row = Row(job.Stage);
        var played = Open(row, job.Open);
        var u = User;
        if (played is SpecialStageData sp)
        {
            u.playStage = -1;
            u.specialStageData = sp;
        }
        else
        {
            u.playStage = played.Stage;
            u.specialStageData = null;
            if (job.Open) SetStageRow((StageData)played);
        }
        foreach (var id in job.Boosters) u.itemInfo.itemCounts[DKey.Of(id)] = u.itemInfo.GetItemCount(id) + 0;
        u.useItemIDs = job.Boosters.ToList();
        SeededGameRandom.SeedForNextPlay = PlayJob.Mix(job.Seed, job.Stage);
        SceneManager.LoadScene(GameScene.SceneName);
        host.Frames(2);
        var gm = GameObject.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no Game scene");
        if (!driver.WaitUntil(() => !gm.isGameEnd, 10, "the play to start")) throw new InvalidOperationException($"stage {job.Stage} did not start");
        var result = new PlayResult
        {
            Stage = job.Stage, Model = job.Model.Name, Seed = job.Seed, GameType = row.GameType, Value0 = row.GameTypeValue0, Value1 = row.GameTypeValue1,
        };
        result.Clock = gm.currentTime;
        var bot = new ModelBot(driver, job.Model, PlayJob.Mix(job.Seed, job.Model.Name + job.Stage), result);
        double limit = played.GameTypeValue0 * 10.0 + 600;
        bot.PlayUntilEnd(gm, limit);
        result.FirstGold = gm.getGold;
        result.FirstServed = gm.successGuest;
        result.FirstLeft = gm.failGuest;
        result.Won = gm.lastResultWon;
        int continues = 0;
        while (gm.lastResultWon == false && !job.Open && continues < job.Model.Continues && Continue(gm))
        {
            continues++;
            bot.Resync(gm);
            bot.PlayUntilEnd(gm, limit);
        }
        result.Continues = continues;
        result.WonInTheEnd = gm.lastResultWon;
        result.Served = gm.successGuest;
        result.Left = gm.failGuest;
        result.Gold = gm.getGold;
        result.Seconds = (float)bot.Clock;
        result.AutoFinish = AutoFinished(row, gm);
        if (job.Open)
        {
            result.Won = null;
            result.WonInTheEnd = null;
        }
        Leave();
        if (job.Open && played is StageData) SetStageRow(null);
        return result;
    }

    private static bool AutoFinished(StageRow row, GameManager gm) => row.GameType switch
    {
        1 => gm.successGuest >= row.GameTypeValue1 * 1.5,
        2 or 4 => gm.getGold >= row.GameTypeValue1 * 1.5,
        _ => false,
    };

    /// <summary>The row to play: the stage's own, or for an open play one whose goal cannot end it.</summary>
    private static StageRow Open(StageRow row, bool open)
    {
        if (!open) return row;
        StageRow copy = row is SpecialStageData s
            ? new SpecialStageData { Chapter = s.Chapter }
            : new StageData { PosX = ((StageData)row).PosX };
        copy.Stage = row.Stage;
        copy.Star1 = row.Star1;
        copy.Star2 = row.Star2;
        copy.Star3 = row.Star3;
        copy.GameType = row.GameType;
        copy.MaxFoodCount = row.MaxFoodCount;
        copy.NeedFood = row.NeedFood;
        switch (row.GameType)
        {
            case 1:
            case 2:
                copy.GameTypeValue0 = row.GameTypeValue0 + OpenExtraSeconds;
                copy.GameTypeValue1 = 1_000_000_000;
                break;
            case 3:
            case 4:
                copy.GameTypeValue0 = row.GameTypeValue0 + OpenExtraGuests;
                copy.GameTypeValue1 = row.GameType == 3 ? 1_000_000 : 1_000_000_000;
                break;
            default:
                copy.GameTypeValue0 = row.GameTypeValue0;
                copy.GameTypeValue1 = row.GameTypeValue1;
                break;
        }
        return copy;
    }

    /// <summary>Puts an open row in place of the stage's own in the stage table (null puts the table back).</summary>
    private void SetStageRow(StageData? open)
    {
        if (open == null)
        {
            JsonManager.Ins.SetTable("StageData", tables["StageData"]);
            return;
        }
        var rows = new JsonArray();
        foreach (var r in tables["StageData"])
        {
            var o = (JsonObject)r!.DeepClone();
            if ((int)o["Stage"]! == open.Stage)
            {
                o["GameTypeValue0"] = open.GameTypeValue0;
                o["GameTypeValue1"] = open.GameTypeValue1;
            }
            rows.Add(o);
        }
        JsonManager.Ins.SetTable("StageData", rows);
    }

    /// <summary>Takes the free advertisement continue on the fail popup, or the diamond one; false when neither is offered.</summary>
    private bool Continue(GameManager gm)
    {
        if (!driver.WaitUntil(() => PopupBox.Ins.Top<PopupBoxGameResultFail>() != null, 3, "the fail popup")) return false;
        var popup = PopupBox.Ins.Top<PopupBoxGameResultFail>()!;
        host.Frames(2);
        GameObject? button = null;
        if (popup.objGroupAds != null && popup.objGroupAds.activeInHierarchy) button = popup.objGroupAds;
        else if (popup.objGroupDia != null && popup.objGroupDia.activeInHierarchy && User.goodsInfo.GetTotalDia >= popup.needDiaCount) button = popup.objGroupDia;
        if (button == null) return false;
        driver.Tap(UiDriver.PathOf(button));
        return driver.WaitUntil(() => !gm.isGameEnd, 5, "the continued play");
    }

    /// <summary>Ends the play's scene as closing the result would: popups closed, the play selection reset.</summary>
    private void Leave()
    {
        host.Frames(2);
        PopupBox.Ins.AllClose();
        StageUi.ResetPlaySelection();
        host.Frames(1);
    }

    public void Dispose() => host.Dispose();
}
