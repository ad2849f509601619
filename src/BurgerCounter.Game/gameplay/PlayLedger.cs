using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// What a play takes from the player's records and what it pays into them: the stage and boosters it starts with, the
/// gold, stars, rewards and board scores it ends with. No view: the Game scene shows what these return.
/// </summary>
public static class PlayLedger
{
    /// <summary>The row of the stage chosen to play, the special stage's own when one was chosen; null when it has none.</summary>
    public static StageData? ChosenStage(UserManager user)
    {
        if (user.playStage == UserManager.SpecialStage && user.specialStageData is { } special)
            return new StageData
            {
                GameType = special.GameType, GameTypeValue0 = special.GameTypeValue0, GameTypeValue1 = special.GameTypeValue1,
                MaxFoodCount = special.MaxFoodCount, NeedFood = special.NeedFood,
            };
        return JsonManager.Ins.GetJson<StageData>().Find(s => s.Stage == user.playStage);
    }

    /// <summary>The rules of the chosen stage's row.</summary>
    public static StageRules RulesOf(UserManager user, StageData s)
    {
        var special = user.playStage == UserManager.SpecialStage ? user.specialStageData : null;
        return new StageRules
        {
            Stage = special?.Stage ?? s.Stage, Chapter = special?.Chapter ?? "", GameType = s.GameType,
            Value0 = s.GameTypeValue0, Value1 = s.GameTypeValue1, MaxFoodCount = s.MaxFoodCount, NeedFood = s.NeedFood,
        };
    }

    /// <summary>Takes one of each booster chosen for the play; the ones that apply (1 to 3), in order.</summary>
    public static List<int> TakeBoosters(UserManager user)
    {
        var applied = new List<int>();
        foreach (var id in user.useItemIDs)
        {
            // A booster counts only while the player still owns one; the count never drops below zero.
            if (user.itemInfo.GetItemCount(id) <= 0) continue;
            user.itemInfo.UseItemCount(id, 1);
            if (Boosters.Applies(id) && !applied.Contains(id)) applied.Add(id);
        }
        applied.Sort();
        return applied;
    }

    /// <summary>Pays a time-attack play: its gold, the mode's bests of all time and of the month with their replay, then
    /// the boards and the save. Returns the best of all time before this play.</summary>
    public static int TimeAttack(EGameType mode, int gold, Replay replay)
    {
        var user = UserManager.Ins;
        var backend = BackendManager.Ins;
        var r = user.rankData;
        r.StartMonth(user.nowTime);
        bool stat = mode == EGameType.StatMode;
        int bestBefore = stat ? r.statScoreAll : r.noStatScoreAll;
        backend.SaveItemClass(EItemClass.GD, 0, gold);
        var book = RankReplays.Current;
        var (all, month) = stat ? (ERankType.StatScoreAll, ERankType.StatScoreMonth) : (ERankType.NoStatScoreAll, ERankType.NoStatScoreMonth);
        book.OfferBest(all, "all", replay, gold);
        book.OfferBest(month, r.scoreMonth, replay, gold);
        if (stat)
        {
            if (gold > r.statScoreAll) r.statScoreAll = gold;
            if (gold > r.statScoreMonth) r.statScoreMonth = gold;
        }
        else
        {
            if (gold > r.noStatScoreAll) r.noStatScoreAll = gold;
            if (gold > r.noStatScoreMonth) r.noStatScoreMonth = gold;
        }
        backend.RankSaveData(all);
        backend.RankSaveData(month);
        backend.SaveData();
        return bestBefore;
    }

    /// <summary>The stars of the played stage before its result is paid.</summary>
    public static int StarsBefore(UserManager user, StageData s)
    {
        var sp = user.specialStageData;
        return IsSpecial(user) ? user.stageData.GetSpecialStarCount(sp!.Chapter, sp.Stage) : user.stageData.GetStarCount(s.Stage);
    }

    /// <summary>Pays a won stage: its gold, a star and the star's reward; for a map stage the star board with the play's
    /// replay, the next stage selected and the offer wall's milestone; then the save.</summary>
    public static void Won(StageData s, Replay replay, int gold)
    {
        var user = UserManager.Ins;
        var backend = BackendManager.Ins;
        backend.SaveItemClass(EItemClass.GD, 0, gold);
        var rewards = JsonManager.Ins.GetJson<StageReward>();
        if (IsSpecial(user))
        {
            var sp = user.specialStageData!;
            user.stageData.AddSpecialStarCount(sp.Chapter, sp.Stage);
            int after = user.stageData.GetSpecialStarCount(sp.Chapter, sp.Stage);
            var reward = rewards.Find(r => r.RewardID == sp.GetStar(after));
            if (reward != null) backend.SaveItemClass(reward.ItemId, reward.Count);
        }
        else
        {
            if (user.stageData.AddStarCount(s.Stage)) OfferWall.Ins.SetUserLevel(s.Stage);
            int after = user.stageData.GetStarCount(s.Stage);
            var reward = rewards.Find(r => r.RewardID == s.GetStar(after));
            if (reward != null) backend.SaveItemClass(reward.ItemId, reward.Count);
            user.rankData.stageStarCount++;
            RankReplays.Current.AddWin(replay);
            backend.RankSaveData(ERankType.StageStarCount);
            user.stageSelectNumber++;
            if (s.Stage >= 70 && !user.stageData.isTapJoy)
            {
                user.stageData.isTapJoy = true;
                OfferWall.Ins.ActionComplete(backend.Settings.Get("OfferWallActionId", "stage70_cleared"));
            }
        }
        backend.SaveData();
    }

    private static bool IsSpecial(UserManager user) => user.playStage == UserManager.SpecialStage && user.specialStageData != null;
}
