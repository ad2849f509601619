/*
 * Holds an object's components and active flag, and decides when a change to either must run
 * callbacks. A new object takes its engine from EngineContext.Current and keeps it, so later work
 * on the object does not depend on which engine is current. Attaching a component or changing the
 * active state hands over to Lifecycle, while Destroy mostly queues the target on the engine,
 * which works the queue off late in the frame. Searches read the component list directly and pass
 * over destroyed entries; the static finders go through SceneQuery on the current engine.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>
/// A node of the scene tree: name, tag, active flag, a <see cref="RectTransform"/> and components.
/// Objects made while a template is being built belong to no scene and run no lifecycle.
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// Kept in the order of attachment with the transform at index 0; Instantiate of a component
    /// relies on positions in this list.
    /// </summary>
    private readonly List<Component> components = new();
    private List<IDisposable>? onDestroyDisposables;
    internal Scene? rootScene;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool everActivated;
    internal bool isTemplate;
    internal readonly long serial;
    private bool selfActive = true;
    private int componentsVersion;
    /// <summary>
    /// Starts different from componentsVersion, which is 0, so the first read of Parts builds them.
    /// </summary>
    private int partsVersion = -1;
    private DrawParts parts;

    public string name;
    public string tag = "Untagged";

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        // Throws InvalidOperationException when no engine is running. It comes before the lines
        // below because serial, template state and scene are taken from it.
        var ctx = context = EngineContext.Current;
        serial = ctx.NextSerial();
        isTemplate = ctx.BuildingTemplate;
        transform = new RectTransform(this);
        components.Add(transform);
        // A template joins no scene here, which keeps it out of the scene's roots.
        if (!isTemplate)
        {
            rootScene = ctx.Scenes.SceneForNewObjects;
            rootScene.AddRoot(this);
            everActivated = true;
        }
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // The new object is already active, so each component runs Awake and OnEnable before the
        // next type is added: with types A and B, A's Awake cannot find B.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public RectTransform transform { get; }

    /// <summary>The engine this object was made in; its components reach their engine through it.</summary>
    public EngineContext context { get; }

    public bool activeSelf => selfActive;

    public bool activeInHierarchy
    {
        get
        {
            // A template counts as inactive whatever its flags say, which keeps callbacks and
            // coroutines from starting on it.
            if (destroyed || isTemplate) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    public Scene? scene
    {
        get
        {
            // Membership is read from the root of the tree, so a child always reports the scene
            // its root is in, even after DontDestroyOnLoad moves that root.
            var root = transform.root.gameObject;
            return root.rootScene;
        }
    }

    public bool IsTemplate => isTemplate;
    public ListView<Component> Components => new(components);

    public void SetActive(bool value)
    {
        if (destroyed || selfActive == value) return;
        // Compares the effective state before and after the flag changes. Under an inactive
        // parent, SetActive(true) goes from false to false: the flag is stored and no callback
        // runs until the parent is activated.
        bool wasActive = activeInHierarchy;
        selfActive = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // An object has one transform, so asking for another returns the existing one.
        if (type == typeof(RectTransform)) return transform;
        // The type needs a public parameterless constructor and must derive from Component, or
        // this throws.
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}"));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The back reference and the list entry must be in place first, since Activate may run
        // Awake, which can use both.
        c.gameObject = this;
        components.Add(c);
        componentsVersion++;
        if (!isTemplate && activeInHierarchy) Lifecycle.Activate(c);
    }

    /// <summary>
    /// Runs no callbacks even on an active object; Awake and OnEnable wait for a later
    /// Lifecycle.Activate.
    /// </summary>
    internal void AttachComponentSilently(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        componentsVersion++;
    }

    /// <summary>
    /// Only unlinks the component; Lifecycle.DestroyComponentNow runs OnDisable and OnDestroy
    /// before calling this.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        componentsVersion++;
    }

    /// <summary>The components that drawing and raycasts look at, found again only when the components change.</summary>
    internal ref readonly DrawParts Parts
    {
        get
        {
            // Each change to the list must raise componentsVersion, or drawing and raycasts would
            // go on using stale parts.
            if (partsVersion != componentsVersion)
            {
                parts = DrawParts.Of(components);
                partsVersion = componentsVersion;
            }
            return ref parts;
        }
    }

    /// <summary>
    /// Returns the first match in order of attachment. T may be an interface, and disabled
    /// components count too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so check the result
        // first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt because activeInHierarchy is false for them, which would make each
        // search in one come back empty.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: the whole subtree of one child is searched before its next sibling.
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list;
    }

    private static void CollectInChildren<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        // Looks at each object's own flag and not at parents above the start, so it works the same
        // inside a template. An inactive child hides its whole subtree.
        if (!includeInactive && !go.activeSelf) return;
        foreach (var c in go.components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.children) CollectInChildren(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and ignores active flags on the way up.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void AddOnDestroy(IDisposable d)
    {
        // A registration that arrives after destruction is disposed at once, as the list will not
        // be run again.
        if (destroyed) { d.Dispose(); return; }
        (onDestroyDisposables ??= new List<IDisposable>()).Add(d);
    }

    internal void DisposeOnDestroyList()
    {
        if (onDestroyDisposables == null) return;
        var list = onDestroyDisposables;
        // Detached before the loop so that a nested call finds nothing and no entry is disposed
        // twice.
        onDestroyDisposables = null;
        foreach (var d in list)
        {
            // One failing entry is reported and the rest are still disposed.
            try { d.Dispose(); }
            catch (Exception e) { context.ReportException(e, $"dispose on destroy of {name}"); }
        }
    }

    public override string ToString() => name;

    // ---- statics shaped like the usual engine API ----

    public static void Destroy(GameObject? obj) => obj?.QueueDestroy();

    public static void Destroy(Component? component)
    {
        if (component == null) return;
        if (component is RectTransform) throw new InvalidOperationException("A transform cannot be destroyed on its own");
        // The same component may be queued twice; the second entry is dropped by the destroyed
        // check in Lifecycle.DestroyComponentNow.
        component.gameObject.context.QueueDestroy(component);
    }

    private void QueueDestroy()
    {
        if (destroyed || destroyQueued) return;
        // Templates go at once, as they run no callbacks that would need a safe point in the
        // frame.
        if (isTemplate) { Lifecycle.DestroyNow(this); return; }
        destroyQueued = true;
        context.QueueDestroy(this);
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.isTemplate || obj.destroyed) return;
        // Moves the root, so calling this on a child carries its parents and siblings along.
        var root = obj.transform.root.gameObject;
        var ctx = obj.context;
        if (root.rootScene == ctx.Scenes.Persistent) return;
        root.rootScene?.RemoveRoot(root);
        root.rootScene = ctx.Scenes.Persistent;
        ctx.Scenes.Persistent.AddRoot(root);
    }

    /// <summary>Copies a whole object tree, its components and their field values.</summary>
    public static GameObject Instantiate(GameObject template, RectTransform? parent = null, bool worldPositionStays = true)
        => ObjectCopier.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T templateComponent, RectTransform? parent = null, bool worldPositionStays = true) where T : Component
    {
        var copy = ObjectCopier.Instantiate(templateComponent.gameObject, parent, worldPositionStays);
        // Finds the copy's counterpart by position, so the copier must keep component order. A
        // component no longer in its object's list gives -1 and the indexer throws.
        var index = templateComponent.gameObject.components.IndexOf(templateComponent);
        return (T)copy.components[index];
    }

    /// <summary>Finds an active object by name, or by a path of names from a root when the text holds '/'.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var ctx = EngineContext.Current;
        // Leading slashes are dropped: "/Menu/Title" is looked up as "Menu/Title", and "/Menu" as
        // the path "Menu".
        if (nameOrPath.Contains('/')) return SceneQuery.FindByPath(ctx, nameOrPath.TrimStart('/'), includeInactive: false);
        foreach (var go in SceneQuery.AllObjects(ctx, includeInactive: false))
            if (go.name == nameOrPath) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in SceneQuery.AllObjects(EngineContext.Current, includeInactive: false))
            if (go.tag == tag) return go;
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var ctx = EngineContext.Current;
        // The persistent scene is searched only when the active one has no match.
        return SceneQuery.FirstComponent<T>(ctx.Scenes.Active, includeInactive) ?? SceneQuery.FirstComponent<T>(ctx.Scenes.Persistent, includeInactive);
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in SceneQuery.AllObjects(EngineContext.Current, includeInactive))
            list.AddRange(go.GetComponents<T>());
        return list;
    }

    internal Vector2 DebugWorldCenter => transform.WorldRect.center;
}
