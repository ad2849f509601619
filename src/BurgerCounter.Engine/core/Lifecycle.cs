/*
 * Moves components through their states and keeps the engine's update lists, frame lists and
 * routines in step with them. Activate runs Awake once and then Enable, which registers the
 * component and queues Start for EngineContext.RunStarts; Disable undoes the registration. Changes
 * to a tree first take a snapshot of the objects concerned, because callbacks may alter the tree.
 * Callbacks run through Safe, so an exception is reported and the remaining work goes on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace BurgerCounter.Engine;

/// <summary>Runs the component callbacks when objects are activated, deactivated and destroyed.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// Cached per type, so the reflection below is not repeated for each instance.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool fixedU, bool update, bool late)> overrides = new();

    internal static (bool fixedU, bool update, bool late) OverridesOf(Type t) => overrides.GetOrAdd(t, static type =>
    {
        static bool Declared(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // An override inherited from a middle class counts: if A overrides Update and B
            // derives from A, B's method is declared by A, not Component.
            return m != null && m.DeclaringType != typeof(Component);
        }
        return (Declared(type, nameof(Component.FixedUpdate)), Declared(type, nameof(Component.Update)), Declared(type, nameof(Component.LateUpdate)));
    });

    /// <summary>A component that joins an active object: Awake, then OnEnable when enabled.</summary>
    internal static void Activate(Component c)
    {
        if (c.destroyed || c is RectTransform) return;
        if (!c.awoken)
        {
            // Set before the call so that a nested activation from inside Awake cannot run it
            // again.
            c.awoken = true;
            Safe(c, static x => x.Awake(), "Awake");
        }
        // Checked afresh because Awake may have disabled the component, deactivated its object, or
        // already enabled it by toggling the flag.
        if (c.enabled && !c.enabledCalled && !c.destroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    internal static void Enable(Component c)
    {
        c.enabledCalled = true;
        var ctx = c.gameObject.context;
        // Registered before OnEnable, so a component that disables itself there is properly taken
        // off the lists again.
        ctx.Updates.Register(c);
        ctx.Lists.Enabled(c);
        Safe(c, static x => x.OnEnable(), "OnEnable");
        // Skipped if OnEnable disabled the component. RunStarts drops entries that are disabled by
        // then and clears startQueued, so the next Enable can queue them again.
        if (!c.started && !c.startQueued && c.enabledCalled)
        {
            c.startQueued = true;
            ctx.QueueStart(c);
        }
    }

    internal static void Disable(Component c, bool stopRoutines)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            var ctx = c.gameObject.context;
            ctx.Updates.Unregister(c);
            ctx.Lists.Disabled(c);
            Safe(c, static x => x.OnDisable(), "OnDisable");
        }
        // Outside the check above because a component disabled on its own keeps its routines; they
        // must still stop when its object is deactivated or destroyed.
        if (stopRoutines) c.gameObject.context.Routines.StopAll(c);
    }

    internal static void HierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (go.isTemplate) return;
        var list = new List<GameObject>();
        CollectAffected(go, list, isRoot: true);
        foreach (var o in list)
        {
            if (o.destroyed) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (nowActive)
                {
                    // An earlier callback in this loop may have switched the object off again.
                    if (o.activeInHierarchy) Activate(c);
                }
                else Disable(c, stopRoutines: true);
            }
        }
    }

    private static void CollectAffected(GameObject go, List<GameObject> list, bool isRoot)
    {
        // A child with its own flag off was inactive before and stays so, hence its subtree is
        // left out. The root is exempt, since its flag is what just changed.
        if (!isRoot && !go.activeSelf) return;
        list.Add(go);
        foreach (var child in go.transform.children) CollectAffected(child.gameObject, list, false);
    }

    internal static void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        var all = new List<GameObject>();
        Collect(go, all);
        if (!go.isTemplate)
        {
            // Done for the whole tree before any OnDestroy, so those callbacks run with the tree
            // still linked and nothing yet marked destroyed by this call.
            foreach (var o in all)
                foreach (var c in o.Components.ToArray()) Disable(c, stopRoutines: true);
            foreach (var o in all)
                foreach (var c in o.Components.ToArray())
                {
                    // OnDestroy goes only to components that had Awake; ones that were never
                    // active are skipped.
                    if (!c.awoken || c.destroyed) continue;
                    Safe(c, static x => x.OnDestroy(), "OnDestroy");
                }
        }
        foreach (var o in all)
        {
            // Marked before disposing, so anything registered through AddOnDestroy during disposal
            // is disposed immediately.
            o.destroyed = true;
            foreach (var c in o.Components) c.destroyed = true;
            o.DisposeOnDestroyList();
        }
        go.transform.DetachForDestroy();
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Disable(c, stopRoutines: true);
        // Runs while the component is still attached, so OnDestroy can reach its object and
        // siblings.
        if (c.awoken && !c.gameObject.isTemplate) Safe(c, static x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private static void Collect(GameObject go, List<GameObject> list)
    {
        // Takes inactive children too, unlike CollectAffected, since destruction covers the whole
        // tree.
        list.Add(go);
        foreach (var child in go.transform.children) Collect(child.gameObject, list);
    }

    internal static void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { c.gameObject.context.ReportException(e, $"{what} of {c}"); }
    }
}
