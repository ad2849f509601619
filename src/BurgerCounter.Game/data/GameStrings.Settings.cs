/*
 * Ids of the texts on the settings screens, kept as plain numbers so that screens never hold
 * wording themselves. A screen passes an id to JsonManager.GetString, which finds the row with
 * that StringID and returns its Korean or English text, or to JsonManager.Format when the text
 * takes arguments. A number without a row shows as "string error (None id)", so an id and its
 * table row must change together.
 */
namespace BurgerCounter.Game.Data;

/// <summary>Settings and its display and control sections, the play keys and the controls overlay.</summary>
public static partial class GameStrings
{
    public const int Music = 229;
    public const int Sound = 230;
    public const int Language = 231;
    public const int Account = 232;
    public const int TermsOfService = 235;
    public const int PrivacyPolicy = 236;
    public const int ContactUs = 237;
    public const int DeleteAccount = 238;
    public const int LinkGoogle = 239;
    public const int Guest = 261;
    public const int Google = 262;
    public const int Apple = 263;
    public const int Korean = 259;
    public const int English = 260;
    /// <summary>
    /// The ids are not in numeric order, so look for a free number by value, in the other
    /// GameStrings declarations too. The compiler accepts two names with one number, and both would
    /// then show the same row.
    /// </summary>
    public const int SupportMailBody = 127;
    public const int SupportMailSubject = 128;
    public const int DeleteAccountQuestion = 129;
    public const int ChangeLanguageQuestion = 131;
    public const int GoogleLinkFailed = 132;
    public const int SignedInAs = 6302;
    public const int DeletionGracePeriod = 6303;
    public const int GuestDeletionFinal = 6304;
    public const int More = 6307;
    public const int Audio = 6308;
    public const int Display = 6790;
    public const int WindowSize = 6791;
    public const int TextSize = 6792;
    public const int ReducedMotion = 6793;
    public const int ControlsSection = 6796;
    public const int ChangeKeys = 6797;
    public const int ControlsHelp = 6798;
    public const int ReplayTutorial = 6799;
    public const int TutorialReplays = 6800;
    public const int PlayKeys = 6801;
    public const int PressKeyFor = 6802;
    public const int KeyTaken = 6803;
    public const int KeyReserved = 6804;
    public const int ResetKeys = 6805;
    public const int KeyChanged = 6806;
    public const int TapKeyToChange = 6807;
    public const int Controls = 6740;
    public const int Trash = 6741;
    public const int ServeGuest = 6742;
    public const int PauseOrBack = 6743;
    public const int Help = 6744;
    public const int FullScreen = 6745;
    public const int Keyboard = 6746;
    public const int Gamepad = 6747;
    public const int TopFoodRow = 6748;
    public const int BottomFoodRow = 6749;
    public const int ServeGuests = 6750;
    public const int ChangeKeysInSettings = 6751;
    public const int TrashKeys = 6752;
}
