using System.Text.Json.Nodes;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Core;
using BurgerCounter.Game.Data;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.UI;
using BurgerCounter.Rules;
using BurgerCounter.Service.Tables;

namespace BurgerCounter.Balance;

/// <summary>
/// The game headless, without a window or a backend: the design tables of a content folder, the player's records in
/// memory, and plays of the game's rules model played by a <see cref="RulesPlayer"/>. One simulator per process (the
/// game's managers are process-wide).
/// </summary>
public sealed class Simulator : IDisposable
{
    /// <summary>Seconds and guests added to an open play, so that a longer stage can be read off it.</summary>
    public const int OpenExtraSeconds = 20, OpenExtraGuests = 6;

    private readonly HeadlessHost host;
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
    /// The play is the game's own rules model (<see cref="Rules.Play"/>, what the Game scene runs), set up from the tables and
    /// the records as the scene sets it up, played by a <see cref="RulesPlayer"/>; its end is credited as the scene credits it
    /// (a win's gold, star and star reward; a time attack's gold; a diamond continue's price).</summary>
    public PlayResult Play(PlayJob job)
    {
        if (job.Levels.Count > 0) User.statInfo.statLevels = job.Levels.ToDictionary(kv => DKey.Of(kv.Key), kv => kv.Value);
        var row = Row(job.Stage);
        var played = Open(row, job.Open);
        var u = User;
        var special = played as SpecialStageData;
        var applied = new List<int>();
        foreach (var id in job.Boosters)
        {
            if (u.itemInfo.GetItemCount(id) <= 0) continue;
            u.itemInfo.UseItemCount(id, 1);
            if (id is >= 1 and <= 3 && !applied.Contains(id)) applied.Add(id);
        }
        applied.Sort();
        var stage = new StageRules
        {
            Stage = played.Stage, Chapter = special?.Chapter ?? "", GameType = played.GameType, Value0 = played.GameTypeValue0, Value1 = played.GameTypeValue1,
            MaxFoodCount = played.MaxFoodCount, NeedFood = played.NeedFood,
        };
        var play = new Play(PlaySetups.For(stage, applied, PlayJob.Mix(job.Seed, job.Stage)));
        var result = new PlayResult
        {
            Stage = job.Stage, Model = job.Model.Name, Seed = job.Seed, GameType = row.GameType, Value0 = row.GameTypeValue0, Value1 = row.GameTypeValue1,
            Clock = play.currentTime,
        };
        var player = new RulesPlayer(job.Model, PlayJob.Mix(job.Seed, job.Model.Name + job.Stage), result);
        double limit = played.GameTypeValue0 * 10.0 + 600;
        player.PlayUntilEnd(play, limit);
        result.FirstGold = play.getGold;
        result.FirstServed = play.successGuest;
        result.FirstLeft = play.failGuest;
        result.Won = play.Outcome?.Won;
        int continues = 0;
        while (play.Outcome?.Won == false && !job.Open && continues < job.Model.Continues && Continue(play))
        {
            continues++;
            player.Resync(play);
            player.PlayUntilEnd(play, limit);
        }
        result.Continues = continues;
        result.WonInTheEnd = play.Outcome?.Won;
        result.Served = play.successGuest;
        result.Left = play.failGuest;
        result.Gold = play.getGold;
        result.Seconds = (float)player.Clock(play);
        result.AutoFinish = AutoFinished(row, play);
        if (job.Open)
        {
            result.Won = null;
            result.WonInTheEnd = null;
        }
        else Credit(play, row);
        return result;
    }

    /// <summary>What the end of the play credits, as the Game scene does: a time attack's gold; a win's gold, one more star and the star's reward.</summary>
    private void Credit(Play play, StageRow row)
    {
        var backend = BackendManager.Ins;
        if (play.Outcome is not { } end) return;
        if (end.Won == false) return;
        backend.SaveItemClass(EItemClass.GD, 0, end.Gold);
        if (end.Won == null) return;
        var stars = User.stageData;
        int after;
        if (row is SpecialStageData sp)
        {
            stars.AddSpecialStarCount(sp.Chapter, sp.Stage);
            after = stars.GetSpecialStarCount(sp.Chapter, sp.Stage);
        }
        else
        {
            stars.AddStarCount(row.Stage);
            after = stars.GetStarCount(row.Stage);
        }
        var reward = Rewards.Find(r => r.RewardID == row.GetStar(after));
        if (reward != null) backend.SaveItemClass(reward.ItemId, reward.Count);
    }

    private static bool AutoFinished(StageRow row, Play play) => row.GameType switch
    {
        1 => play.successGuest >= row.GameTypeValue1 * 1.5,
        2 or 4 => play.getGold >= row.GameTypeValue1 * 1.5,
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

    /// <summary>The continue of the fail popup: the free advertisement one first, then the diamond one when the player has the diamonds
    /// (paid as the popup pays it); false when neither is offered.</summary>
    private static bool Continue(Play play)
    {
        if (!play.isAdsReplay) return play.Apply(new PlayInput(play.Tick, InputKind.ContinueAd));
        if (play.isDiaReplay) return false;
        var constants = JsonManager.Ins.GetJson<GameConstValue>();
        int price = constants.Count > 0 ? constants[0].ReplayDia : 5;
        var goods = User.goodsInfo;
        if (goods.GetTotalDia < price) return false;
        goods.UseDia(price);
        return play.Apply(new PlayInput(play.Tick, InputKind.ContinueDia));
    }

    public void Dispose() => host.Dispose();
}
