/*
 * Names the numbers of the lobby's lines in the same constant class as the shared words, so code
 * reaches both through GameStrings. The numbers are spread over several ranges, and a free-looking
 * one may be taken in another part: 210, right after TimeAttack, is Start among the shared words.
 */
namespace BurgerCounter.Game.Data;

/// <summary>The lobby: its buttons and their tooltips, the top bar, the stage map and what the lobby tells on arrival.</summary>
public static partial class GameStrings
{
    public const int Shop = 200;
    public const int Upgrades = 201;
    public const int DailyQuests = 202;
    public const int Achievements = 203;
    public const int Attendance = 204;
    public const int Mailbox = 205;
    public const int Rankings = 206;
    public const int Settings = 207;
    public const int SpecialStages = 208;
    public const int TimeAttack = 209;
    /// <summary>
    /// A button's tip is not at a fixed distance from its label: Mailbox 205 has 6760, but Shop 200
    /// has 6771. Name both constants instead of computing one from the other.
    /// </summary>
    public const int MailboxTip = 6760;
    public const int AttendanceTip = 6761;
    public const int DailyQuestsTip = 6762;
    public const int AchievementsTip = 6763;
    public const int SettingsTip = 6764;
    public const int RankingsTip = 6765;
    public const int SpecialStagesTip = 6766;
    public const int PageUp = 6767;
    public const int PageUpTip = 6768;
    public const int PageDown = 6769;
    public const int PageDownTip = 6770;
    public const int ShopTip = 6771;
    public const int UpgradesTip = 6772;
    public const int TimeAttackTip = 6773;
    /// <summary>
    /// From here to TicketsTip each tip is its label's number plus one.
    /// </summary>
    public const int Gold = 6774;
    public const int GoldTip = 6775;
    public const int Diamonds = 6776;
    public const int DiamondsTip = 6777;
    public const int Tickets = 6778;
    public const int TicketsTip = 6779;
    public const int StageNumber = 6783;
    public const int StageStarsLocked = 6784;
    public const int StageStars = 6785;
    public const int DeletionCancelled = 6305;
    public const int NewVersion = 144;
    public const int Later = 145;
    public const int Maintenance = 146;
}
