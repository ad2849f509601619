/*
 * Keeps the active scene, replaces it on request and finds objects in it by walk or by path.
 * SceneManager passes requests to the SceneRegistry, which only notes them; ProcessLoads carries
 * them out at the end of a frame through LoadNow, which destroys the old roots and runs the
 * builder registered for the new scene. A scene must therefore be registered before it is
 * requested. SceneQuery searches the active scene first and then the persistent one, whose objects
 * LoadNow leaves alone.
 */
namespace BurgerCounter.Engine;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    /// <summary>
    /// A live view of the list; GetRootGameObjects returns a copy, which stays fixed while roots
    /// are added or removed.
    /// </summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// The index counts after the removal: in A, B, C, moving A to 2 gives B, C, A. Larger values
    /// also put it last.
    /// </summary>
    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load; activation can be held back.</summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal float loadProgress;

    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    /// <summary>0 to 0.9 while loading; stays at 0.9 while activation is held; 1 when done.</summary>
    public float progress => isDone ? 1f : Math.Min(loadProgress, 0.9f);
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        // Set before the event so that handlers already see isDone true and progress 1.
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>Scenes are built by code: a builder registered under the scene's name fills a fresh scene.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    /// <summary>
    /// Names in order of first registration, which gives buildIndex; registering a name again swaps
    /// its builder but keeps its index.
    /// </summary>
    private readonly List<string> order = new();
    private Scene active;
    private Scene? loading;
    /// <summary>
    /// A single slot: a later direct request in the same frame replaces the earlier one.
    /// </summary>
    private string? pendingLoad;
    private readonly List<AsyncOperation> asyncLoads = new();
    internal readonly Scene Persistent = new("DontDestroyOnLoad", -1);

    internal SceneRegistry()
    {
        // An empty scene stands in until the first load, so Active is never null.
        active = new Scene("Untitled", -1);
    }

    public Scene Active => active;

    /// <summary>Objects created while a scene builder runs go into that scene.</summary>
    internal Scene SceneForNewObjects => loading ?? active;

    public void Register(string name, Action<Scene> builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    internal void RequestLoad(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return;
        }
        pendingLoad = name;
    }

    internal AsyncOperation RequestLoadAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return op;
        }
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Advances asynchronous loads; called once a frame at the end of the frame.</summary>
    internal void ProcessLoads(EngineContext ctx)
    {
        foreach (var op in asyncLoads.ToArray())
        {
            // Each call adds 0.3, so a load reaches 0.9 on the third call and can activate then.
            op.loadProgress = Math.Min(0.9f, op.loadProgress + 0.3f);
            // A waiting direct load goes first; the asynchronous one keeps its 0.9 and is tried
            // again on the next call.
            if (op.loadProgress >= 0.9f && op.allowSceneActivation && pendingLoad == null)
            {
                asyncLoads.Remove(op);
                // Loading comes before Complete so that completed handlers find the new scene
                // active. The return then limits a call to one scene change.
                LoadNow(ctx, op.sceneName);
                op.Complete();
                return;
            }
        }
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            // Cleared before loading, so a load requested by the builder itself is kept for the
            // next call.
            pendingLoad = null;
            LoadNow(ctx, name);
        }
    }

    internal void LoadNow(EngineContext ctx, string name)
    {
        var old = active;
        // The old roots go while their scene is still the active one; the loop runs over a copy of
        // the root list.
        foreach (var root in old.GetRootGameObjects()) Lifecycle.DestroyNow(root);
        old.isLoaded = false;
        var scene = new Scene(name, order.IndexOf(name));
        active = scene;
        loading = scene;
        // A builder's exception is reported, not passed on, and the partly filled scene stays
        // active.
        try { builders[name](scene); }
        catch (Exception e) { ctx.ReportException(e, $"building scene {name}"); }
        finally { loading = null; }
        Log.Info($"Scene loaded: {name}");
    }
}

/// <summary>The usual static face of scene loading.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => EngineContext.Current.Scenes.RequestLoad(name);
    public static AsyncOperation LoadSceneAsync(string name) => EngineContext.Current.Scenes.RequestLoadAsync(name);
    public static Scene GetActiveScene() => EngineContext.Current.Scenes.Active;
    public static void RegisterScene(string name, Action<Scene> builder) => EngineContext.Current.Scenes.Register(name, builder);
}

internal static class SceneQuery
{
    /// <summary>Every object of the active and the persistent scene, depth first in sibling order.</summary>
    public static IEnumerable<GameObject> AllObjects(EngineContext ctx, bool includeInactive)
    {
        foreach (var scene in new[] { ctx.Scenes.Active, ctx.Scenes.Persistent })
            foreach (var root in scene.GetRootGameObjects())
                foreach (var go in Walk(root, includeInactive)) yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        // An inactive object hides its whole subtree here, even children that are active
        // themselves.
        if (go.destroyed || (!includeInactive && !go.activeSelf)) yield break;
        yield return go;
        foreach (var child in go.transform.children.ToArray())
            foreach (var x in Walk(child.gameObject, includeInactive)) yield return x;
    }

    /// <summary>
    /// "Root/child/grandchild". The first name is a root object of the active or persistent scene;
    /// when no root has that name and it names the active scene, the rest is searched from the scene's roots.
    /// </summary>
    public static GameObject? FindByPath(EngineContext ctx, string path, bool includeInactive)
    {
        // Empty parts are dropped, so "/Root//child" equals "Root/child", and "/" finds nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var found = FindFromRoots(ctx, parts, includeInactive);
        // In a scene named Shop, "Shop/Counter" is first tried as a root Shop with a child
        // Counter, then as a root Counter. The second try also runs when a root Shop exists but
        // lacks that child.
        if (found == null && parts.Length > 1 && parts[0] == ctx.Scenes.Active.name)
            found = FindFromRoots(ctx, parts[1..], includeInactive);
        return found;
    }

    private static GameObject? FindFromRoots(EngineContext ctx, string[] parts, bool includeInactive)
    {
        foreach (var scene in new[] { ctx.Scenes.Active, ctx.Scenes.Persistent })
            foreach (var root in scene.RootObjects)
            {
                if (root.destroyed || root.name != parts[0]) continue;
                var found = Descend(root, parts, 1, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// The object already matches the name before index. A dead end returns null and the caller
    /// tries the next sibling of the same name, so of two Trays the one that holds the Bun is
    /// found.
    /// </summary>
    private static GameObject? Descend(GameObject go, string[] parts, int index, bool includeInactive)
    {
        if (!includeInactive && !go.activeSelf) return null;
        if (index == parts.Length) return go;
        foreach (var child in go.transform.children)
        {
            if (child.gameObject.name != parts[index] || child.gameObject.destroyed) continue;
            var found = Descend(child.gameObject, parts, index + 1, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the object to its root, hence the reversal. Names needn't be unique, so
    /// FindByPath may return another object for this path.
    /// </summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
