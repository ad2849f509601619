using BurgerCounter.Client;

namespace BurgerCounter.Game.Data;

/// <summary>
/// The design tables and the localised strings. Tables arrive from the backend at login; only the strings
/// have a local fallback, the app string file. Every request returns fresh records.
/// </summary>
public sealed class JsonManager : Singleton<JsonManager>
{
    public const string StringResource = "Json/StringJson";

    /// <summary>The design record types, by the name of their server table.</summary>
    public static readonly IReadOnlyDictionary<string, Type> RecordTypes = new[]
    {
        typeof(StageData), typeof(SpecialStageData), typeof(StageReward), typeof(StatData), typeof(ShopData), typeof(ShopGoodsInfo),
        typeof(AchieveData), typeof(AchieveReward), typeof(DailyQuest), typeof(Attendance), typeof(TipString), typeof(GameConstValue),
        typeof(RankReward), typeof(SpecialChapterReward), typeof(StringJson),
    }.ToDictionary(t => t.Name);

    public Dictionary<Type, JsonArray> mTitleDatas = new();
    public StringJsons _strings = new();

    // Converted records per type; handed out as copies, dropped when the table is replaced.
    private readonly Dictionary<Type, List<object>> converted = new();

    public List<StringJson> StringJson => _strings.result;

    /// <summary>Why the app string file could not be read (naming the file); null when it was read.</summary>
    public string? LoadError { get; private set; }

    // The few texts that tell the player the string file itself is unreadable, so they cannot come from it.
    private static readonly Dictionary<int, (string KR, string EN)> BuiltIn = new()
    {
        [4] = ("종료", "Quit"),
        [79] = ("오류", "Error"),
        [GameStrings.ErrorLine] = ("오류! {0} ({1}) [{2}]", "Error! {0} ({1}) [{2}]"),
        // The logo shows the version before the string table is read.
        [GameStrings.ClientVersion] = ("버전 {0}", "Client Version {0}"),
        [GameStrings.ContentUnreadable] = ("게임 파일을 읽지 못했어요:\n{0}\n게임을 다시 설치해 주세요.", "The game's files could not be read:\n{0}\nPlease reinstall the game."),
    };

    /// <summary>Reads the app string file.</summary>
    public void LoadJson()
    {
        TextAsset? asset = null;
        try
        {
            asset = Resources.Load<TextAsset>(StringResource) ?? throw new FileNotFoundException($"resource {StringResource} not found");
            var file = asset.FilePath ?? StringResource;
            var rows = JsonText.Parse(asset.text, (at, key) => Report($"{file}: {nameof(StringJson)}{at}: the key '{key}' is given twice; the first value is kept")) as JsonArray
                ?? throw new FormatException("the string file is not an array");
            var result = ContentCheck.Check(nameof(StringJson), rows, _ => null);
            foreach (var d in result.Dropped) Report($"{file}: {d}");
            if (result.Fault != null) throw new FormatException(result.Fault);
            var list = new List<StringJson>();
            foreach (var row in result.Rows)
                if (row is JsonObject o) list.Add((StringJson)RowMapper.Create(typeof(StringJson), o, "StringJson"));
            _strings = new StringJsons { result = list };
            LoadError = null;
            KeepLastGood(asset.text);
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file, the load goes on without it: with the last good copy when there is one.
            Log.Error("LoadJson Error : " + e.Message);
            var problem = (asset?.FilePath ?? StringResource) + ": " + e.Message;
            if (LastGoodStrings() is { } kept)
            {
                _strings = new StringJsons { result = kept };
                LoadError = null;
                Report(problem + "; the last good copy is used", fault: true);
            }
            else LoadError = problem;
        }
        Log.Info("Local Json Load Complete");
    }

    /// <summary>The last string file that read well, kept in the data folder for a start whose own file is damaged.</summary>
    private static string LastGoodPath => Path.Combine(Application.persistentDataPath, "content", "StringJson.json");

    private static void KeepLastGood(string text)
    {
        try
        {
            if (File.Exists(LastGoodPath) && File.ReadAllText(LastGoodPath) == text) return;
            AtomicFile.WriteAllText(LastGoodPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The last good string file could not be kept: " + e.Message);
        }
    }

    private static List<StringJson>? LastGoodStrings()
    {
        try
        {
            if (!File.Exists(LastGoodPath) || JsonText.Parse(File.ReadAllText(LastGoodPath)) is not JsonArray rows) return null;
            var result = ContentCheck.Check(nameof(StringJson), rows, _ => null);
            return result.Fault != null ? null : result.Rows.OfType<JsonObject>().Select(o => (StringJson)RowMapper.Create(typeof(StringJson), o, "StringJson")).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>What was wrong with the content read in this run (the file or table, the key), for the log and the player.</summary>
    public readonly List<string> ContentProblems = new();

    /// <summary>The content that could not be used at all this run (a good copy stands in): what the player is told.</summary>
    public readonly List<string> ContentFaults = new();

    private void Report(string problem, bool fault = false)
    {
        Log.Error("Content: " + problem);
        if (!ContentProblems.Contains(problem)) ContentProblems.Add(problem);
        if (fault && !ContentFaults.Contains(problem)) ContentFaults.Add(problem);
    }

    /// <summary>
    /// Stores the rows of a server table under its record type, replacing earlier rows; unknown tables are ignored. The
    /// rows are checked first: a repeated key keeps its first row (or value), and a table that fails its check is
    /// reported by name and replaced by the last good copy of this run, else by the game's shipped copy.
    /// </summary>
    public bool SetTable(string tableName, JsonArray rows)
    {
        if (!RecordTypes.TryGetValue(tableName, out var type)) return false;
        rows = JsonText.KeepFirst(rows, (at, key) => Report($"table '{tableName}' row {at}: the key '{key}' is given twice; the first value is kept")) as JsonArray ?? new JsonArray();
        var result = ContentCheck.Check(tableName, rows, OtherRows);
        foreach (var d in result.Dropped) Report(d);
        if (result.Fault is { } fault)
        {
            var good = mTitleDatas.TryGetValue(type, out var last) ? last : ShippedRows(tableName);
            // With no good copy at all the table is used as it came, which the player is told all the same.
            Report(fault + (good != null ? (last != null ? "; the last good copy is used" : "; the game's own copy is used") : "; there is no good copy to use instead"), fault: true);
            rows = good ?? result.Rows;
        }
        else rows = result.Rows;
        mTitleDatas[type] = rows;
        converted.Remove(type);
        return true;
    }

    private JsonArray? OtherRows(string table) => RecordTypes.TryGetValue(table, out var t) && mTitleDatas.TryGetValue(t, out var rows) ? rows : null;

    /// <summary>The table as the game ships it (a file of its name, or a member of a file of several tables), when it
    /// reads and passes its check; null otherwise.</summary>
    private JsonArray? ShippedRows(string table)
    {
        try
        {
            var root = EngineContext.Current.Resources.DataRoot;
            var folder = Path.Combine(root, "tables");
            var candidates = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList() : new List<string>();
            if (table == nameof(StringJson)) candidates.Add(Path.Combine(root, "strings", "StringJson.json"));
            foreach (var file in candidates)
            {
                var node = JsonText.Parse(File.ReadAllText(file));
                var rows = node as JsonArray is { } a && Path.GetFileNameWithoutExtension(file) == table ? a : (node as JsonObject)?[table] as JsonArray;
                if (rows == null) continue;
                var result = ContentCheck.Check(table, rows, OtherRows);
                return result.Fault == null ? result.Rows : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning($"The shipped copy of {table} could not be read: {e.Message}");
        }
        return null;
    }

    public List<T> GetJson<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in Converted(typeof(T))) list.Add((T)Copy(o));
        return list;
    }

    public List<object> GetJson(Type t)
    {
        var list = new List<object>();
        foreach (var o in Converted(t)) list.Add(Copy(o));
        return list;
    }

    private List<object> Converted(Type t)
    {
        if (converted.TryGetValue(t, out var cached)) return cached;
        var list = new List<object>();
        if (mTitleDatas.TryGetValue(t, out var rows))
            foreach (var row in rows)
                if (row is JsonObject o) list.Add(RowMapper.Create(t, o, t.Name));
        converted[t] = list;
        return list;
    }

    // Design records hold only numbers and strings, so a member-wise copy shares nothing that can change.
    private static readonly System.Reflection.MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    private static object Copy(object o) => CloneMethod.Invoke(o, null)!;

    /// <summary>The text of a string number in the player's language.</summary>
    public string GetString(int id)
    {
        // Read-only lookup: no copies needed.
        var rows = Converted(typeof(StringJson)).Cast<StringJson>().ToList();
        if (rows.Count == 0) rows = _strings.result;
        if (rows == null || rows.Count == 0)
        {
            if (BuiltIn.TryGetValue(id, out var builtIn)) return (LanguageSetting.Current == ELanguage.KR ? builtIn.KR : builtIn.EN);
            Log.Error("String Json is null.! (ID : " + id + " )");
            return "null";
        }
        var row = rows.Find(r => r.StringID == id);
        if (row == null) return "string error (None id)";
        var text = LanguageSetting.Current == ELanguage.KR ? row.KR : row.EN;
        return (text ?? "").Replace("\\n", "\n");
    }

    /// <summary>A string number formatted with arguments, as the screens show it.</summary>
    public string Format(int id, params object[] args)
    {
        var text = GetString(id);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"String {id} does not take {args.Length} argument(s): {text}");
            return text;
        }
    }
}
