namespace BurgerCounter.Game.Data;

/// <summary>The dialogs' words that many screens share.</summary>
public static partial class GameStrings
{
    public const int SomethingWentWrong = 0;
    public const int Ok = 1;
    public const int Cancel = 2;
    public const int Notice = 3;
    public const int Quit = 4;
    public const int Update = 5;
    public const int Error = 79;
    public const int Retry = 176;
}
