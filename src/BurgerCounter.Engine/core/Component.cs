/*
 * Gives behaviours their callbacks and forwards nearly everything else to the owning GameObject or
 * its engine's RoutineScheduler. GameObject attaches a component and sets its back reference;
 * Lifecycle then drives the state flags held here, calling Awake and OnEnable and queueing Start
 * for the frame loop. Changing enabled on a live component goes through the same Lifecycle
 * methods, so the flags and callbacks stay in step.
 */
using System.Collections;

namespace BurgerCounter.Engine;

/// <summary>
/// Base of every behaviour. Lifecycle: Awake, OnEnable, Start (first frame active), FixedUpdate,
/// Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// Guards against a second entry in the pending starts: switching off and on again before the
    /// queue runs still gives one Start.
    /// </summary>
    internal bool startQueued;
    /// <summary>
    /// Set just before OnEnable and cleared just before OnDisable, so the two calls come in pairs.
    /// </summary>
    internal bool enabledCalled;
    internal bool destroyed;
    /// <summary>Where the component sits in its frame list (canvases, layout), or -1.</summary>
    [NonSerialized] internal int listIndex = -1;
    private bool enabledFlag = true;

    /// <summary>
    /// Null until GameObject attaches the component, so a constructor cannot use transform, name or
    /// tag; Awake is the first callback that can.
    /// </summary>
    public GameObject gameObject { get; internal set; } = null!;
    public RectTransform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>A disabled component gets no updates; its routines keep running.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            // Without a live object only the flag is stored; Lifecycle.Activate reads it if the
            // component is activated later.
            if (gameObject == null || gameObject.isTemplate || destroyed) return;
            // Before Awake nothing is run here, because Activate enables the component itself once
            // Awake has returned.
            if (value && awoken && gameObject.activeInHierarchy) Lifecycle.Enable(this);
            else if (!value && enabledCalled) Lifecycle.Disable(this, stopRoutines: false);
        }
    }

    /// <summary>
    /// Already true inside OnEnable and already false inside OnDisable.
    /// </summary>
    public bool isActiveAndEnabled => enabledFlag && enabledCalled;

    /// <summary>
    /// Sets the flag without running OnEnable or OnDisable.
    /// </summary>
    internal bool enabledFlagRaw { set => enabledFlag = value; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Runs the routine up to its first yield now, then from the engine's frame loop.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        // Tests the object, not the component, so a disabled component on an active object can
        // still start routines.
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{gameObject.name}' is inactive");
            return null;
        }
        return gameObject.context.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) gameObject.context.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine != null) gameObject.context.Routines.Stop(this, routine);
    }

    public void StopAllCoroutines() => gameObject.context.Routines.StopAll(this);

    /// <summary>
    /// Destruction is queued for later in the frame, except for a template object; until then the
    /// target still exists and can be found.
    /// </summary>
    protected static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    protected static void Destroy(Component? c) => GameObject.Destroy(c);
    protected static GameObject Instantiate(GameObject template, RectTransform? parent = null, bool worldPositionStays = true)
        => GameObject.Instantiate(template, parent, worldPositionStays);
    protected static T Instantiate<T>(T template, RectTransform? parent = null, bool worldPositionStays = true) where T : Component
        => GameObject.Instantiate(template, parent, worldPositionStays);
    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    /// <summary>
    /// Tolerates a component that has no object yet, giving " (TypeName)".
    /// </summary>
    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
