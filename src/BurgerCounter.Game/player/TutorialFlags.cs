namespace BurgerCounter.Game.Player;

/// <summary>The first-play lessons, as bits of the player's tutorial record.</summary>
[Flags]
public enum TutorialFlags
{
    None = 0,
    /// <summary>Stage 1: the order, building a burger, the drink, serving and the trash.</summary>
    Basics = 1,
    /// <summary>From stage 2: the combo gauge after the first serve.</summary>
    Combo = 2,
    /// <summary>From stage 2: fever after five serves in a row.</summary>
    Fever = 4,
    All = Basics | Combo | Fever,
}
