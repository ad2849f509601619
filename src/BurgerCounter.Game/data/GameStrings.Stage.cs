namespace BurgerCounter.Game.Data;

/// <summary>Around a play: the ready popup, goals and modes, results, continues, pause, tickets, special and time-attack stages.</summary>
public static partial class GameStrings
{
    public const int GoalTimeCount = 156;
    public const int GoalTimeGold = 157;
    public const int GoalCountCount = 158;
    public const int GoalCountGold = 159;
    public const int ModeTimeCount = 160;
    public const int ModeTimeGold = 161;
    public const int ModeCountCount = 162;
    public const int ModeCountGold = 163;
    public const int TimeAttackTitle = 164;
    public const int Marathon = 165;
    public const int Sprint = 166;
    public const int StageTitle = 7400;
    public const int SpecialStageTitle = 7401;
    public const int SpecialChapterTitle = 7402;
    public const int ClockSeconds = 7403;
    public const int FeverMark = 7405;
    public const int LevelMax = 7406;
    public const int Max = 7407;
    public const int UnlocksAtLevelOne = 7408;
    public const int Served = 170;
    public const int WalkedOut = 171;
    public const int StageClear = 172;
    public const int StageFailed = 173;
    public const int KeepGoing = 175;
    public const int Boosters = 177;
    public const int IngredientsToUnlock = 178;
    public const int GoToUpgrades = 179;
    public const int AdMoreTime = 180;
    public const int MoreTime = 181;
    public const int AdMoreChance = 182;
    public const int MoreChance = 183;
    public const int AdMoreGuest = 184;
    public const int MoreGuest = 185;
    public const int StartWithBottomBun = 199;
    public const int Paused = 240;
    public const int Resume = 241;
    public const int ChapterReward = 257;
    public const int StageList = 258;
    public const int TicketsTitle = 268;
    public const int WatchAd = 269;
    public const int BuyWithDiamonds = 270;
    public const int OutOfTickets = 271;
    public const int AdDoubleGold = 272;
    public const int NoSuchBooster = 41;
    public const int LeaveStageQuestion = 140;
    public const int TimeAttackNote = 6410;
    public const int TimeAttackModeInfo = 6411;
    public const int BestScore = 6412;
    public const int MonthScore = 6413;
    public const int NewBest = 6414;

    /// <summary>A booster's name by its number (1 to 3).</summary>
    public static int BoosterName(int booster) => 4030 + booster;

    /// <summary>What a booster does, by its number (1 to 3).</summary>
    public static int BoosterDescription(int booster) => 6779 + booster;

    /// <summary>{0}: the stage before, whose first star opens this one.</summary>
    public const int StageLockedNeedsStar = 7501;

    /// <summary>{0}: the time to the next recharged ticket, "mm:ss".</summary>
    public const int NextTicketIn = 7502;
    /// <summary>{0}: the tickets a rewarded advertisement gives (one, or more).</summary>
    public const int AdGivesOneTicket = 7503;
    public const int AdGivesTickets = 7504;
    public const int TimeAttackNeedsNoTicket = 7505;
    public const int NextStage = 7506;
}
