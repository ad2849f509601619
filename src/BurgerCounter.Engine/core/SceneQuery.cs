/*
 * Finds objects by walking the transform hierarchy, with the active scene's roots before those of
 * the persistent scene. AllObjects lists objects lazily through Walk, while FindByPath matches
 * names level by level through FindFromRoots and Descend. Without includeInactive, an object whose
 * activeSelf is false hides its whole subtree. PathOf goes the other way and builds a path from an
 * object.
 */
namespace BurgerCounter.Engine;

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
        if (go.destroyed || (!includeInactive && !go.activeSelf)) yield break;
        yield return go;
        // Children are copied because the caller runs between yields and may change the hierarchy.
        foreach (var child in go.transform.children.ToArray())
            foreach (var x in Walk(child.gameObject, includeInactive)) yield return x;
    }

    /// <summary>
    /// "Root/child/grandchild". The first name is a root object of the active or persistent scene;
    /// when no root has that name and it names the active scene, the rest is searched from the scene's roots.
    /// </summary>
    public static GameObject? FindByPath(EngineContext ctx, string path, bool includeInactive)
    {
        // Empty parts are dropped, so "/A//B" is read as A, B; a path with no names finds nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var found = FindFromRoots(ctx, parts, includeInactive);
        // In a scene named Kitchen, "Kitchen/Counter" falls back to a root named Counter. This
        // happens whenever the full path found nothing, even if a root named Kitchen exists
        // without that child.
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
                // When the rest of the path fails under this root, later roots of the same name
                // are still tried.
                var found = Descend(root, parts, 1, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>
    /// The object has already matched parts[index - 1]. For A/B, Descend(A, 1) finds child B, and
    /// Descend(B, 2) returns it because no parts remain.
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
    /// The scene's name is not included. Siblings may share a name, so looking the path up again
    /// can give a different object.
    /// </summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
