/*
 * Badge kinds, whose member names double as the keys of their stored flags.
 */
namespace BurgerCounter.Game.Screens;

public enum ENotifyType { Achieve = 1, DailyQuest = 2, Mail = 3, Mail_Admin = 4, Mail_Rank = 5, Attendance = 6, Special = 7 }
