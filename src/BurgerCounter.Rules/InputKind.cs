namespace BurgerCounter.Rules;

/// <summary>What the player did, as a replay writes it (the letter is the code in the file).</summary>
public enum InputKind
{
    /// <summary>A food button; the value is the food number (1 the bun, 2 to 7 the ingredients, 8 the drink).</summary>
    Food = 'F',
    /// <summary>The trash: the burger (and the drink) go.</summary>
    Trash = 'T',
    /// <summary>A tap on a guest's order; the value is the slot, 1 to 3.</summary>
    Serve = 'S',
    /// <summary>The finish button.</summary>
    Finish = 'E',
    /// <summary>The continue bought with an advertisement.</summary>
    ContinueAd = 'A',
    /// <summary>The continue bought with diamonds.</summary>
    ContinueDia = 'D',
    /// <summary>The pause button (the clock stands still until the play goes on; no tick passes).</summary>
    Pause = 'P',
    /// <summary>The first-play lesson: the next guest orders a drink whatever the drink chance.</summary>
    LessonDrink = 'L',
}
