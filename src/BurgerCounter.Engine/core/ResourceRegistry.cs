namespace BurgerCounter.Engine;

/// <summary>
/// Content by path: sprites, audio clips and object templates from registries that the game fills at
/// start-up, and text files from the data folder. A missing path gives nothing.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new();
    private readonly Dictionary<string, Func<Sprite?>> spriteFactories = new();
    private readonly Dictionary<string, AudioClip> clips = new();
    private readonly Dictionary<string, Func<AudioClip?>> clipFactories = new();
    private readonly Dictionary<string, Task<AudioClip?>> clipsInMaking = new();
    private readonly Dictionary<string, GameObject> templates = new();
    private readonly Dictionary<string, Func<GameObject>> templateBuilders = new();
    private readonly Dictionary<string, string> textPaths = new();
    private readonly Dictionary<string, TextAsset?> textCache = new();

    public ResourceRegistry(string dataRoot) => DataRoot = dataRoot;

    public string DataRoot { get; set; }
    /// <summary>Whether clips registered for the background are made on worker threads (false: on first use).</summary>
    public bool BackgroundWork { get; set; } = true;

    public void RegisterSprite(string path, Sprite sprite) => sprites[path] = sprite;
    /// <summary>Registers a sprite made on first use.</summary>
    public void RegisterSprite(string path, Func<Sprite?> factory) { spriteFactories[path] = factory; sprites.Remove(path); }
    public void RegisterAudioClip(string path, AudioClip clip) => clips[path] = clip;
    public void RegisterAudioClip(string path, Func<AudioClip?> factory) { clipFactories[path] = factory; clips.Remove(path); }

    /// <summary>
    /// Registers a clip that a worker thread starts making at once, so that its first use does not hold up a
    /// frame; the factory must touch nothing but its own data. Without background work (hosts whose time is
    /// stepped) it is made on first use instead, the same every run.
    /// </summary>
    public void RegisterAudioClipInBackground(string path, Func<AudioClip?> factory)
    {
        if (!BackgroundWork)
        {
            RegisterAudioClip(path, factory);
            return;
        }
        clips.Remove(path);
        clipFactories.Remove(path);
        clipsInMaking[path] = Task.Run(factory);
    }

    /// <summary>False while a clip registered for the background is still being made: loading it now would wait.</summary>
    public bool IsReady(string path) => !clipsInMaking.TryGetValue(path, out var task) || task.IsCompleted;

    /// <summary>Registers an object template; the builder runs once, on first load, outside any scene.</summary>
    public void RegisterTemplate(string path, Func<GameObject> builder)
    {
        templateBuilders[path] = builder;
        if (templates.Remove(path, out var old)) Lifecycle.DestroyNow(old);
    }

    /// <summary>Maps a resource path to a file under the data folder.</summary>
    public void RegisterText(string path, string relativeFile)
    {
        textPaths[path] = relativeFile;
        textCache.Remove(path);
    }

    public IEnumerable<string> SpritePaths => sprites.Keys.Concat(spriteFactories.Keys).Distinct();
    public IEnumerable<string> AudioPaths => clips.Keys.Concat(clipFactories.Keys).Concat(clipsInMaking.Keys).Distinct();
    public IEnumerable<string> TemplatePaths => templateBuilders.Keys;

    public T? Load<T>(string path) where T : class
    {
        object? found = null;
        var t = typeof(T);
        if (t == typeof(Sprite)) found = LoadSprite(path);
        else if (t == typeof(AudioClip)) found = LoadClip(path);
        else if (t == typeof(GameObject)) found = LoadTemplate(path);
        else if (t == typeof(TextAsset)) found = LoadText(path);
        else if (t == typeof(object)) found = (object?)LoadTemplate(path) ?? (object?)LoadSprite(path) ?? (object?)LoadClip(path) ?? LoadText(path);
        else if (typeof(Component).IsAssignableFrom(t)) found = LoadTemplate(path)?.GetComponent(t);
        return found as T;
    }

    private Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        if (!spriteFactories.TryGetValue(path, out var f)) return null;
        s = Guard(f, path);
        if (s != null) sprites[path] = s;
        return s;
    }

    private AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        if (clipsInMaking.Remove(path, out var task))
        {
            c = Guard(() => task.GetAwaiter().GetResult(), path);
            if (c != null) clips[path] = c;
            return c;
        }
        if (!clipFactories.TryGetValue(path, out var f)) return null;
        c = Guard(f, path);
        if (c != null) clips[path] = c;
        return c;
    }

    private GameObject? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var go) && !go.destroyed) return go;
        if (!templateBuilders.TryGetValue(path, out var builder)) return null;
        var ctx = EngineContext.Current;
        using (ctx.TemplateScope())
        {
            go = Guard(builder, path);
        }
        if (go == null) return null;
        templates[path] = go;
        return go;
    }

    private TextAsset? LoadText(string path)
    {
        if (textCache.TryGetValue(path, out var cached)) return cached;
        var rel = textPaths.TryGetValue(path, out var r) ? r : null;
        string? file = null;
        if (rel != null) file = Path.Combine(DataRoot, rel);
        else
        {
            foreach (var ext in new[] { ".json", ".txt", "" })
            {
                var candidate = Path.Combine(DataRoot, path + ext);
                if (File.Exists(candidate)) { file = candidate; break; }
            }
        }
        TextAsset? asset = null;
        if (file != null && IsInside(DataRoot, file) && File.Exists(file))
        {
            try { asset = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), Path.GetFullPath(file)); }
            catch (IOException e) { Log.Warning($"Resources.Load text '{path}' failed: {e.Message}"); }
        }
        textCache[path] = asset;
        return asset;
    }

    /// <summary>Forgets loaded text so that edited files are read again.</summary>
    public void ClearTextCache() => textCache.Clear();

    private static bool IsInside(string root, string file)
    {
        var full = Path.GetFullPath(file);
        var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(r, StringComparison.Ordinal);
    }

    private static T? Guard<T>(Func<T?> f, string path) where T : class
    {
        try { return f(); }
        catch (Exception e)
        {
            EngineContext.Current.ReportException(e, $"building resource '{path}'");
            return null;
        }
    }
}
