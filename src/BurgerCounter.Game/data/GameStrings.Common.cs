/*
 * Names the numbers of the words many dialogs share, as compile-time constants of one partial
 * class. A name already used in another part of the class stops the build, but a repeated number
 * compiles silently.
 */
namespace BurgerCounter.Game.Data;

/// <summary>The dialogs' words that many screens share.</summary>
public static partial class GameStrings
{
    /// <summary>
    /// Zero is a real line here, so an int left at its default names this message and cannot mean
    /// "no text".
    /// </summary>
    public const int SomethingWentWrong = 0;
    public const int Ok = 1;
    public const int Cancel = 2;
    public const int Notice = 3;
    public const int Quit = 4;
    public const int Update = 5;
    public const int Error = 79;
    public const int Retry = 176;
    public const int Delete = 130;
    public const int Start = 210;
    public const int Claim = 212;
    public const int ClaimAll = 213;
    public const int Claimed = 214;
    public const int Buy = 215;
    public const int Free = 216;
    public const int Leave = 242;
    public const int Continue = 303;
    public const int On = 6794;
    public const int Off = 6795;
    public const int ItemsAdded = 186;
    public const int NoRewardsYet = 58;
    public const int RewardsClaimed = 141;
    public const int NotEnoughDiamonds = 40;
    public const int NotEnoughTickets = 57;
}
