/*
 * Keeps the scene builders by name and switches the active scene. RequestLoad and RequestLoadAsync
 * only record what is wanted; ProcessLoads later performs at most one load per call through
 * LoadNow. LoadNow destroys the old scene's roots, makes a new scene active and runs its builder.
 * The persistent scene is left alone by all of this.
 */
namespace BurgerCounter.Engine;

/// <summary>Scenes are built by code: a builder registered under the scene's name fills a fresh scene.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly List<string> order = new();
    private Scene active;
    private Scene? loading;
    /// <summary>
    /// One slot only: a later request before the next ProcessLoads replaces the earlier one.
    /// </summary>
    private string? pendingLoad;
    private readonly List<AsyncOperation> asyncLoads = new();
    internal readonly Scene Persistent = new("DontDestroyOnLoad", -1);

    internal SceneRegistry()
    {
        active = new Scene("Untitled", -1);
    }

    public Scene Active => active;

    /// <summary>Objects created while a scene builder runs go into that scene.</summary>
    internal Scene SceneForNewObjects => loading ?? active;

    public void Register(string name, Action<Scene> builder)
    {
        // Registering a name again swaps the builder but keeps its place, and with it the scene's
        // build index.
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The registered scene names, in the order they were registered.</summary>
    public IReadOnlyList<string> Names => order;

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
            // This operation is not queued, so ProcessLoads does not advance it.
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
            // From 0, progress reaches 0.9 on the third call and is held there until activation is
            // allowed. Activation also waits while a plain request is pending, which goes first.
            op.loadProgress = Math.Min(0.9f, op.loadProgress + 0.3f);
            if (op.loadProgress >= 0.9f && op.allowSceneActivation && pendingLoad == null)
            {
                asyncLoads.Remove(op);
                LoadNow(ctx, op.sceneName);
                op.Complete();
                // Stops after one load; the remaining operations are neither advanced nor
                // activated until the next call.
                return;
            }
        }
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            // Cleared before loading, so a load requested by the scene's own builder survives
            // until the next call.
            pendingLoad = null;
            LoadNow(ctx, name);
        }
    }

    /// <summary>
    /// The new scene becomes active before its builder runs, so the builder already sees it as
    /// Active. If the builder throws, the error is reported and the scene stays active with
    /// whatever was built.
    /// </summary>
    internal void LoadNow(EngineContext ctx, string name)
    {
        var old = active;
        foreach (var root in old.GetRootGameObjects()) Lifecycle.DestroyNow(root);
        old.isLoaded = false;
        var scene = new Scene(name, order.IndexOf(name));
        active = scene;
        loading = scene;
        try { builders[name](scene); }
        catch (Exception e) { ctx.ReportException(e, $"building scene {name}"); }
        finally { loading = null; }
        Log.Info($"Scene loaded: {name}");
    }
}
