/*
 * Text ids for the first-play lesson, resolved through JsonManager like the other GameStrings. The
 * constants fill 6700 to 6719 without a gap, while food names are computed as 1000 plus the food
 * number, so food 3 reads row 1003. That sum does no range check, so the caller must pass 1 to 7.
 */
namespace BurgerCounter.Game.Data;

/// <summary>The first-play lesson.</summary>
public static partial class GameStrings
{
    public const int LessonOrder = 6700;
    public const int LessonBun = 6701;
    public const int LessonNextFood = 6702;
    public const int LessonTopBun = 6703;
    public const int LessonCoke = 6704;
    public const int LessonServe = 6705;
    public const int LessonTrash = 6706;
    public const int LessonDone = 6707;
    public const int LessonCombo = 6708;
    public const int LessonFever = 6709;
    public const int LessonTapTheHand = 6710;
    public const int LessonWrongFood = 6711;
    public const int LessonFinishFirst = 6712;
    public const int LessonCokeAfter = 6713;
    public const int Skip = 6714;
    public const int LessonSeeOrder = 6715;
    public const int LessonCokeMissing = 6716;
    public const int LessonNowCoke = 6717;
    public const int Coke = 6718;
    public const int LessonServeNow = 6719;

    /// <summary>A food's name by its number (1 to 7), when its stat row names none.</summary>
    public static int FoodName(int food) => 1000 + food;
}
