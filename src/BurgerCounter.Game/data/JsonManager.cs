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
        [GameStrings.ContentUnreadable] = ("게임 파일을 읽지 못했어요:\n{0}\n게임을 다시 설치해 주세요.", "The game's files could not be read:\n{0}\nPlease reinstall the game."),
    };

    public void Inits() { }

    /// <summary>Reads the app string file.</summary>
    public void LoadJson()
    {
        TextAsset? asset = null;
        try
        {
            asset = Resources.Load<TextAsset>(StringResource) ?? throw new FileNotFoundException($"resource {StringResource} not found");
            var wrapped = "{ \"result\" : " + asset.text + "}";
            var root = JsonNode.Parse(wrapped) as JsonObject ?? throw new FormatException("not an object");
            var rows = root["result"] as JsonArray ?? throw new FormatException("the string file is not an array");
            var list = new List<StringJson>();
            foreach (var row in rows)
                if (row is JsonObject o) list.Add((StringJson)RowMapper.Create(typeof(StringJson), o, "StringJson"));
            _strings = new StringJsons { result = list };
            LoadError = null;
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file (a duplicate key throws ArgumentException), the load goes on without it.
            Log.Error("LoadJson Error : " + e.Message);
            LoadError = (asset?.FilePath ?? StringResource) + ": " + e.Message;
        }
        Log.Info("Local Json Load Complete");
    }

    /// <summary>Stores the rows of a server table under its record type, replacing earlier rows; unknown tables are ignored.</summary>
    public bool SetTable(string tableName, JsonArray rows)
    {
        if (!RecordTypes.TryGetValue(tableName, out var type)) return false;
        mTitleDatas[type] = rows;
        converted.Remove(type);
        return true;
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
