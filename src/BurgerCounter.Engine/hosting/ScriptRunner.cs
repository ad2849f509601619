/*
 * Plays a text script against the game's UI and writes one JSON object per executed step. Run
 * trims and tokenizes a line, looks its first word up in the verb table, checks the argument count
 * and calls the delegate, which acts through Driver. A delegate fails its step by throwing; an
 * object it returns is merged into the step's output. The table and State are read only when a
 * step needs them, so game verbs and State have to be in place before Run reaches a line that uses
 * them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BurgerCounter.Engine;

/// <summary>
/// Scripted play: one step a line ("tap PATH", "type PATH TEXT", "key NAME", "wait SECONDS", "waitfor PATH [SECONDS]", "frames N",
/// "expect PATH text|contains|active|interactable VALUE", "expect PATH absent", "expect state JSONPATH VALUE", "dump PATH",
/// "screenshot FILE", and verbs the game adds),
/// one JSON line out per step. The first failing step stops the script.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// The args leave out the verb itself. Null means nothing to report; returned keys overwrite
    /// the runner's own of the same name, except "frame" and "time", which are written afterwards.
    /// </summary>
    public delegate JsonObject? Verb(ScriptRunner runner, string[] args);

    /// <summary>
    /// Run shows an entry's usage text as the error when a line has fewer than minArgs arguments;
    /// extra arguments are left to the verb.
    /// </summary>
    private readonly Dictionary<string, (Verb run, int minArgs, string usage)> verbs = new(StringComparer.OrdinalIgnoreCase);
    private readonly TextWriter output;

    public ScriptRunner(UiDriver driver, TextWriter output)
    {
        Driver = driver;
        this.output = output;
        Add("tap", 1, "tap PATH", (r, a) => { r.Driver.Tap(a[0]); return null; });
        // Tokenize has already dropped the spacing between words, so text with two spaces in a row
        // must be quoted to arrive unchanged.
        Add("type", 2, "type PATH TEXT", (r, a) => { r.Driver.Type(a[0], string.Join(' ', a[1..])); return null; });
        Add("key", 1, "key NAME", (r, a) => { r.Driver.Key(a[0]); return null; });
        Add("pad", 1, "pad BUTTON[+BUTTON]", (r, a) => { r.Driver.Pad(a[0]); return null; });
        Add("hover", 1, "hover PATH [SECONDS]", (r, a) => { r.Driver.Hover(a[0], a.Length > 1 ? ParseNumber(a[1], "seconds") : 1); return null; });
        // Offsets may be negative, which ParseNumber would refuse.
        Add("drag", 3, "drag PATH DX DY", (r, a) => { r.Driver.Drag(a[0], new System.Numerics.Vector2(ParseOffset(a[1]), ParseOffset(a[2]))); return null; });
        Add("wait", 1, "wait SECONDS", (r, a) => { r.Driver.Wait(ParseNumber(a[0], "seconds")); return null; });
        // TryFind also returns inactive objects, hence the test of activeInHierarchy. The limit is
        // game time, 10 s by default; running out of real time throws from WaitUntil itself.
        Add("waitfor", 1, "waitfor PATH [SECONDS]", (r, a) =>
        {
            var limit = a.Length > 1 ? ParseNumber(a[1], "seconds") : 10;
            if (!r.Driver.WaitUntil(() => r.Driver.TryFind(a[0]) is { activeInHierarchy: true }, limit, $"'{a[0]}' to appear"))
                throw new DriverException($"'{a[0]}' did not appear within {limit} s");
            // One more frame, so that what appeared has started.
            r.Driver.Frames(1);
            return null;
        });
        // The cast drops the fraction: "2.9" runs two frames.
        Add("frames", 1, "frames N", (r, a) => { r.Driver.Frames((int)ParseNumber(a[0], "frame count")); return null; });
        Add("expect", 2, "expect PATH text|contains|active|interactable VALUE, expect PATH absent or expect state JSONPATH VALUE", Expect);
        Add("dump", 1, "dump PATH", (r, a) => new JsonObject { ["tree"] = r.Driver.Dump(a[0]) });
        Add("screenshot", 1, "screenshot FILE", (r, a) =>
        {
            if (r.Driver.Host.TryScreenshot(a[0], out var error)) return new JsonObject { ["file"] = a[0] };
            // A host that can't take a picture doesn't fail the step, so the same script also runs
            // headless.
            return new JsonObject { ["skipped"] = error };
        });
    }

    public UiDriver Driver { get; }

    /// <summary>Ends the script after the current step, as a success (a verb that closes the program).</summary>
    public void Stop() => stopRequested = true;

    /// <summary>
    /// Run reads this only after a step has succeeded and its line is written, so the stopping step
    /// is still reported.
    /// </summary>
    private bool stopRequested;

    /// <summary>The game's state as the "state" step prints it; "expect state JSONPATH VALUE" reads it.</summary>
    public Func<JsonNode?>? State { get; set; }

    /// <summary>
    /// Adding a name again, in whatever case, replaces the earlier entry, so a game can override a
    /// built-in verb.
    /// </summary>
    public void Add(string name, int minArgs, string usage, Verb run) => verbs[name] = (run, minArgs, usage);

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. The test v &gt;= 0 turns
    /// away negative numbers and also NaN, for which any comparison is false.
    /// </summary>
    public static double ParseNumber(string s, string what)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new DriverException($"'{s}' is not a {what}");

    private static float ParseOffset(string s)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new DriverException($"'{s}' is not a distance");

    private static JsonObject? Expect(ScriptRunner r, string[] a)
    {
        var path = a[0];
        var what = a[1].ToLowerInvariant();
        // Handled before the length check because it takes no value. An object that exists but is
        // inactive counts as absent too.
        if (what == "absent")
        {
            if (a.Length > 2) throw new DriverException("usage: expect PATH absent");
            if (r.Driver.TryFind(path) is { activeInHierarchy: true }) throw new DriverException($"expected nothing active at '{path}' but there is");
            return new JsonObject { ["actual"] = "absent" };
        }
        if (a.Length < 3) throw new DriverException(path == "state" ? "usage: expect state JSONPATH VALUE" : $"usage: expect PATH {a[1]} VALUE");
        var wanted = string.Join(' ', a[2..]);
        // Passes a[1] rather than the lowercased copy, since the case of state keys has to
        // survive.
        if (path == "state") return ExpectState(r, a[1], wanted);
        string actual = what switch
        {
            "text" => r.Driver.GetText(path),
            "active" => r.Driver.IsActive(path) ? "true" : "false",
            "interactable" => r.Driver.IsInteractable(path) ? "true" : "false",
            "contains" => r.Driver.GetText(path),
            _ => throw new DriverException($"expect knows text, contains, active, interactable and absent, not '{a[1]}'"),
        };
        // Label text must match in case; for the flags "True" equals "true".
        bool ok = what == "contains" ? actual.Contains(wanted, StringComparison.Ordinal) : string.Equals(actual, wanted, what == "text" ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
        if (!ok) throw new DriverException($"expected {what} of '{path}' to be \"{wanted}\" but it is \"{actual}\"");
        return new JsonObject { ["actual"] = actual };
    }

    /// <summary>A value of the state compared as text: strings as they are, numbers and flags as JSON writes them,
    /// objects and lists as compact JSON.</summary>
    private static JsonObject ExpectState(ScriptRunner r, string jsonPath, string wanted)
    {
        // The delegate is called for each expectation, so the values are those of this moment.
        var state = (r.State ?? throw new DriverException("this game has no state to expect on"))();
        var node = Select(state, jsonPath);
        // Null here is a value that is present but null, as Select throws for an unknown key.
        // Flags come out as "true" or "false" and, unlike those in Expect, are compared with case.
        string actual = node switch
        {
            null => "null",
            JsonValue v when v.TryGetValue<string>(out var text) => text,
            _ => node.ToJsonString(),
        };
        if (!string.Equals(actual, wanted, StringComparison.Ordinal))
            throw new DriverException($"expected state {jsonPath} to be \"{wanted}\" but it is \"{actual}\"");
        return new JsonObject { ["actual"] = actual };
    }

    /// <summary>Follows "Key.Inner[0].Leaf" (an optional leading "$." too) through the state; an unknown key is an error.</summary>
    public static JsonNode? Select(JsonNode? root, string jsonPath)
    {
        // A bare "$" leaves an empty path, which selects the root itself.
        var p = jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
        var node = root;
        foreach (var part in p.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var name = part;
            var indexes = new List<int>();
            int bracket = name.IndexOf('[');
            if (bracket >= 0)
            {
                // "Grid[1][0]" gives the name "Grid" and the indexes 1 and 0, followed in that
                // order. NumberStyles.None admits digits only, so "-1" is refused here and the
                // lookup below needs to check just the upper bound.
                foreach (var ix in name[bracket..].Split(new[] { '[', ']' }, StringSplitOptions.RemoveEmptyEntries))
                    indexes.Add(int.TryParse(ix, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new DriverException($"'{ix}' in '{jsonPath}' is not a list index"));
                name = name[..bracket];
            }
            // The name is empty for a part such as "[0]", which indexes the current node directly.
            if (name.Length > 0)
            {
                if (node is not JsonObject o || !o.TryGetPropertyValue(name, out var next))
                    throw new DriverException($"the state has no '{name}' in '{jsonPath}'");
                node = next;
            }
            foreach (var i in indexes)
            {
                if (node is not JsonArray list || i >= list.Count) throw new DriverException($"the state has no item {i} in '{jsonPath}'");
                node = list[i];
            }
        }
        return node;
    }

    /// <summary>Splits a line into words; double quotes keep spaces, backslash escapes a quote.</summary>
    public static List<string> Tokenize(string line)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // Tracks whether a word has begun, which the buffer's length can't tell: "" in quotes is
        // an empty word and must be kept.
        bool quoted = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Elsewhere a backslash is an ordinary character, so a\b stays as it is. This comes
            // before the quote test, or an escaped quote would toggle quoting.
            if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[++i]); any = true; continue; }
            // Quotes may open inside a word: a"b c"d is the single word ab cd.
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any) { words.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(c);
            any = true;
        }
        if (quoted) throw new DriverException("a quote is not closed");
        if (any) words.Add(sb.ToString());
        return words;
    }

    /// <summary>Runs every line; returns 0 when all steps passed, 1 at the first failure, 2 for a script that cannot be read.</summary>
    public int Run(IEnumerable<string> lines)
    {
        int step = 0, lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            step++;
            var result = new JsonObject { ["step"] = step, ["line"] = lineNo };
            try
            {
                var words = Tokenize(line);
                // There is at least one word, because the trimmed line isn't empty and an unclosed
                // quote has already thrown.
                var verb = words[0];
                result["verb"] = verb;
                var args = words.Skip(1).ToArray();
                result["args"] = new JsonArray(args.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());
                if (!verbs.TryGetValue(verb, out var entry))
                    throw new DriverException($"unknown verb '{verb}' (known: {string.Join(", ", verbs.Keys.OrderBy(k => k))})");
                if (args.Length < entry.minArgs) throw new DriverException($"usage: {entry.usage}");
                var extra = entry.run(this, args);
                result["ok"] = true;
                // A JSON node can have only one parent, so each value is detached before it moves
                // to the result; ToArray allows removal during the loop.
                if (extra != null) foreach (var (k, v) in extra.ToArray()) { extra.Remove(k); result[k] = v; }
                AddClock(result);
                Emit(result);
                if (stopRequested) return 0;
            }
            catch (Exception e) when (e is DriverException or FormatException or InvalidOperationException or ArgumentException or IOException)
            {
                // Reached only for the exception types in the filter; others leave Run with no
                // output line for the step.
                result["ok"] = false;
                result["error"] = e.Message;
                AddClock(result);
                Emit(result);
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// Called after the verb has run or failed, so the figures mark the end of the step.
    /// </summary>
    private static void AddClock(JsonObject o)
    {
        o["frame"] = Time.frameCount;
        o["time"] = Math.Round(Time.unscaledTime, 3);
    }

    private void Emit(JsonObject o)
    {
        output.WriteLine(o.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        // Flushing per line lets a reader follow the run live and keeps finished steps if the
        // process dies.
        output.Flush();
    }
}
