using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace BurgerCounter.WebConsole;

/// <summary>The console's texts in English and Korean (ConsoleText.json), chosen by the language cookie, else by the
/// browser's preferred language.</summary>
public sealed class ConsoleText
{
    public const string LanguageCookie = "bc_console_lang";

    private static readonly IReadOnlyDictionary<string, string[]> Texts = Load();

    public static readonly string StyleSheet = Resource("console.css");

    private ConsoleText(bool korean) => Korean = korean;

    public bool Korean { get; }

    public string Lang => Korean ? "ko" : "en";

    /// <summary>The text of <paramref name="key"/>; a key without texts is a fault of the page, so it throws.</summary>
    public string this[string key] => Texts.TryGetValue(key, out var t) ? t[Korean ? 1 : 0] : throw new KeyNotFoundException("no console text " + key);

    public string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, this[key], args);

    public static IReadOnlyCollection<string> Keys => (IReadOnlyCollection<string>)Texts.Keys;

    public static ConsoleText For(HttpContext http)
    {
        if (http.Request.Cookies.TryGetValue(LanguageCookie, out var chosen)) return new ConsoleText(chosen == "ko");
        var accept = http.Request.Headers.AcceptLanguage.ToString();
        return new ConsoleText(accept.StartsWith("ko", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A time as the console shows it: UTC, to the second.</summary>
    public static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    public static string Time(DateTime? utc) => utc is { } t ? Time(t) : "-";

    public static string Number(long n) => n.ToString("#,##0", CultureInfo.InvariantCulture);

    private static Dictionary<string, string[]> Load()
    {
        var texts = JsonSerializer.Deserialize<Dictionary<string, string[]>>(Resource("ConsoleText.json"))!;
        foreach (var (key, pair) in texts)
            if (pair.Length != 2 || pair.Any(string.IsNullOrEmpty)) throw new InvalidDataException($"console text {key} needs an English and a Korean text");
        return texts;
    }

    private static string Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("BurgerCounter.WebConsole." + name)
                           ?? throw new InvalidOperationException("missing console resource " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
