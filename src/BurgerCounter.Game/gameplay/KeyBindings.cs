using System.Globalization;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// The play keys: one key per action, remappable and kept in the local preferences. A key serves one action at
/// a time, and the keys the game keeps for itself (Esc: back and pause, F1 and ?: help, F11: full screen,
/// Backspace: the trash's second key) cannot be taken.
/// </summary>
public static class KeyBindings
{
    public const string PrefsKey = "PlayKeys";

    /// <summary>The play's actions, in the order the settings list them.</summary>
    public enum PlayAction { Bun, Tomato, Meat, Pickle, Onion, Lettuce, Cheese, Coke, Trash, Serve1, Serve2, Serve3 }

    public static readonly PlayAction[] All = Enum.GetValues<PlayAction>();

    public static readonly KeyCode[] Reserved = { KeyCode.Escape, KeyCode.F1, KeyCode.Slash, KeyCode.F11, KeyCode.Backspace };

    private static readonly Dictionary<PlayAction, KeyCode> Defaults = new()
    {
        [PlayAction.Bun] = KeyCode.B, [PlayAction.Tomato] = KeyCode.Alpha1, [PlayAction.Meat] = KeyCode.Alpha2, [PlayAction.Pickle] = KeyCode.Alpha3,
        [PlayAction.Onion] = KeyCode.Alpha4, [PlayAction.Lettuce] = KeyCode.Alpha5, [PlayAction.Cheese] = KeyCode.Alpha6, [PlayAction.Coke] = KeyCode.C,
        [PlayAction.Trash] = KeyCode.X, [PlayAction.Serve1] = KeyCode.Q, [PlayAction.Serve2] = KeyCode.W, [PlayAction.Serve3] = KeyCode.E,
    };

    /// <summary>The food number an action taps (1 the bun, 8 the drink), or 0.</summary>
    public static int FoodOf(PlayAction a) => a <= PlayAction.Coke ? (int)a + 1 : 0;

    /// <summary>The guest slot an action serves, or 0.</summary>
    public static int SlotOf(PlayAction a) => a >= PlayAction.Serve1 ? a - PlayAction.Serve1 + 1 : 0;

    public static KeyCode DefaultKey(PlayAction a) => Defaults[a];

    /// <summary>The current key of every action: the stored ones, the defaults for the rest.</summary>
    public static IReadOnlyDictionary<PlayAction, KeyCode> Current()
    {
        // Read every frame by the play's keys: parsed again only when the stored text changed.
        // One reference holds the text and its map together, so hosts on other threads never see one without the other.
        var text = PlayerPrefs.GetString(PrefsKey, "");
        var last = cached;
        if (last != null && last.Text == text) return last.Map;
        cached = last = new Parsed(text, Parse(text));
        return last.Map;
    }

    private sealed record Parsed(string Text, Dictionary<PlayAction, KeyCode> Map);

    private static Parsed? cached;

    private static Dictionary<PlayAction, KeyCode> Parse(string text)
    {
        var map = new Dictionary<PlayAction, KeyCode>(Defaults);
        foreach (var pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            // A stored entry that does not read (an older or damaged file) leaves that action at its default.
            if (kv.Length != 2 || !Enum.TryParse<PlayAction>(kv[0], out var action) || !Enum.TryParse<KeyCode>(kv[1], out var key)) continue;
            if (!Enum.IsDefined(action) || !Enum.IsDefined(key) || key == KeyCode.None || Reserved.Contains(key)) continue;
            map[action] = key;
        }
        // Two actions on one key (a hand-edited file) would make one of them unreachable: the later goes back to its default.
        var used = new HashSet<KeyCode>();
        foreach (var a in All)
            if (!used.Add(map[a]))
            {
                map[a] = Defaults[a];
                used.Add(map[a]);
            }
        return map;
    }

    public static KeyCode KeyOf(PlayAction a) => Current()[a];

    /// <summary>Why a key cannot go to an action: it is kept by the game, or another action has it; null when it can.</summary>
    public static (PlayAction? takenBy, bool reserved) Conflict(PlayAction action, KeyCode key)
    {
        if (Reserved.Contains(key) || key == KeyCode.None) return (null, true);
        foreach (var (a, k) in Current())
            if (a != action && k == key) return (a, false);
        return (null, false);
    }

    /// <summary>Gives an action a new key; refused (false) when the key is reserved or serves another action.</summary>
    public static bool TrySet(PlayAction action, KeyCode key)
    {
        var (takenBy, reserved) = Conflict(action, key);
        if (reserved || takenBy != null) return false;
        var map = new Dictionary<PlayAction, KeyCode>(Current()) { [action] = key };
        Store(map);
        return true;
    }

    public static void ResetAll() => PlayerPrefs.DeleteKey(PrefsKey);

    private static void Store(Dictionary<PlayAction, KeyCode> map)
    {
        var parts = All.Where(a => map[a] != Defaults[a]).Select(a => string.Format(CultureInfo.InvariantCulture, "{0}={1}", a, map[a]));
        PlayerPrefs.SetString(PrefsKey, string.Join(';', parts));
    }

    /// <summary>A key's name as the player reads it on a keyboard.</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (char)('0' + (k - KeyCode.Keypad0)),
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Backspace",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.BackQuote => "`",
        _ => k.ToString(),
    };
}
