/*
 * Keeps two views of the game's sprites: a titled, grouped table of resource paths, and the same
 * paths flattened into one array. Register does not read either of them; it hands the registry to
 * each art class in turn, and those classes supply the drawings. The table and the registrations
 * are therefore kept in step by hand, and a new sprite needs both an entry here and a registration
 * in an art class.
 */
namespace BurgerCounter.Game.Art;

/// <summary>
/// Every sprite that the art code provides, by resource path. The art sheet shows the sprites group by
/// group and the tests load every path listed here.
/// </summary>
public static class ArtCatalog
{
    /// <summary>
    /// Paths are plain strings that must match the registered ones exactly. The shop group is the
    /// exception to listing by hand: it puts "Shop/" before each of ShopArt.Names, so a name added
    /// there appears here by itself.
    /// </summary>
    public static readonly (string title, string[] paths)[] SpriteGroups =
    {
        ("Burger pieces and ingredient buttons", new[]
        {
            "Burger/1_1", "Burger/1_2", "Burger/2", "Burger/3", "Burger/4", "Burger/5", "Burger/6", "Burger/7", "Burger/8",
            "Food/1", "Food/2", "Food/3", "Food/4", "Food/5", "Food/6", "Food/7", "Food/8",
        }),
        ("Food marks and the lesson's hand", new[]
        {
            "Mark/1", "Mark/2", "Mark/3", "Mark/4", "Mark/5", "Mark/6", "Mark/7", "Mark/8", "Tutorial/Hand", "Tutorial/HandLeft", "Tutorial/Frame",
        }),
        ("Guests", new[] { "Guest/1", "Guest/2", "Guest/3", "Guest/4", "Guest/5", "Guest/6", "Guest/7", "Guest/8" }),
        ("Guests waiting: worried and cross", new[]
        {
            "Guest/1/Worried", "Guest/2/Worried", "Guest/3/Worried", "Guest/4/Worried", "Guest/1/Cross", "Guest/2/Cross", "Guest/3/Cross", "Guest/4/Cross",
            "Guest/5/Worried", "Guest/6/Worried", "Guest/7/Worried", "Guest/8/Worried", "Guest/5/Cross", "Guest/6/Cross", "Guest/7/Cross", "Guest/8/Cross",
        }),
        ("Play screen", new[]
        {
            "Game/Background", "Game/FeverBack", "Game/Counter", "Game/OrderBubble", "Game/Tray", "Game/Trash", "Game/Pause",
            "Game/Finish", "Game/Ready", "Game/Go",
        }),
        ("Combo, goods, boosters and stars", new[]
        {
            "Combo/Combo1", "Combo/Combo2", "Combo/Combo3", "Combo/Combo4", "Combo/Combo5",
            "Coin", "DiaGem", "Ticket", "Item/CI_1", "Item/CI_2", "Item/CI_3", "Icon/None", "Star_On", "Star_Off",
            "Star0", "Star1", "Star2", "Star3",
        }),
        ("Icons", new[]
        {
            "Icon/Lock", "Icon/Check", "Icon/Mail", "Icon/Gift", "Icon/Settings", "Icon/Shop", "Icon/Rank", "Icon/Quest",
            "Icon/Achieve", "Icon/Attend", "Icon/Special", "Icon/TimeAttack", "Icon/Stat", "Icon/Ad", "Icon/Close",
            "Icon/Back", "Icon/Plus", "Icon/Red", "Icon/Watch",
        }),
        ("Stage map, logo and loading", new[]
        {
            "Stage/Open", "Stage/Clear", "Stage/Close", "Stage/Select", "Map/Path", "Map/Background", "Map/Sign", "Logo/Title", "Logo/Studio", "Loading/Art", LogoArt.IconPath,
        }),
        ("Shop", ShopArt.Names.Select(n => "Shop/" + n).ToArray()),
        ("Rankings and settings", new[] { "Rank/1", "Rank/2", "Rank/3", "Rank/Default", "Icon/Music", "Icon/Sound", "Icon/Slash" }),
    };

    /// <summary>
    /// Static fields initialize in textual order, so this must stay below SpriteGroups; above it,
    /// the table would still be null and the type would fail to initialize. Group order is kept and
    /// duplicates are not removed: the first group has 9 burger and 8 food paths, filling indexes 0
    /// to 16, so "Mark/1" is at 17.
    /// </summary>
    public static readonly string[] SpritePaths = SpriteGroups.SelectMany(g => g.paths).ToArray();

    /// <summary>Registers every sprite; each is made on its first load.</summary>
    public static void Register(ResourceRegistry r)
    {
        BurgerArt.Register(r);
        MarkArt.Register(r);
        TutorialArt.Register(r);
        GuestArt.Register(r);
        CounterArt.Register(r);
        ComboArt.Register(r);
        IconArt.Register(r);
        MenuIconArt.Register(r);
        MapArt.Register(r);
        // The same class provides the Names behind the shop group's paths.
        ShopArt.Register(r);
        RankArt.Register(r);
        LogoArt.Register(r);
    }
}
