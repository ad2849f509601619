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

    /// <summary>The first component of a type in a scene, in the order of <see cref="AllObjects"/>. A recursive walk
    /// with no iterators: bots and game code ask for one every frame, and it allocates nothing.</summary>
    public static T? FirstComponent<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.RootObjects)
            if (FirstComponent<T>(root, includeInactive) is { } found) return found;
        return null;
    }

    private static T? FirstComponent<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.destroyed || (!includeInactive && !go.activeSelf)) return null;
        if (go.GetComponent<T>() is { } c) return c;
        foreach (var child in go.transform.children)
            if (FirstComponent<T>(child.gameObject, includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// "Root/child/grandchild". The first name is a root object of the active or persistent scene;
    /// when no root has that name and it names the active scene, the rest is searched from the scene's roots.
    /// </summary>
    public static GameObject? FindByPath(EngineContext ctx, string path, bool includeInactive)
    {
        // Read in place, segment by segment: a bot looks paths up on every tap and allocates nothing for it.
        var parts = new PathParts(path);
        if (parts.Count == 0) return null;
        var found = FindFromRoots(ctx, parts, 0, includeInactive);
        if (found == null && parts.Count > 1 && parts.Is(0, ctx.Scenes.Active.name))
            found = FindFromRoots(ctx, parts, 1, includeInactive);
        return found;
    }

    private static GameObject? FindFromRoots(EngineContext ctx, in PathParts parts, int first, bool includeInactive)
        => FindFromRoots(ctx.Scenes.Active, parts, first, includeInactive) ?? FindFromRoots(ctx.Scenes.Persistent, parts, first, includeInactive);

    private static GameObject? FindFromRoots(Scene scene, in PathParts parts, int first, bool includeInactive)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.destroyed || !parts.Is(first, root.name)) continue;
            var found = Descend(root, parts, first + 1, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Descend(GameObject go, in PathParts parts, int index, bool includeInactive)
    {
        if (!includeInactive && !go.activeSelf) return null;
        if (index == parts.Count) return go;
        foreach (var child in go.transform.children)
        {
            if (child.gameObject.destroyed || !parts.Is(index, child.gameObject.name)) continue;
            var found = Descend(child.gameObject, parts, index + 1, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The non-empty '/'-separated segments of a path, found without copying them.</summary>
    private struct PathParts
    {
        private readonly string path;
        private readonly (int Start, int Length)[]? many;
        private (int Start, int Length) s0, s1, s2, s3, s4, s5, s6, s7;

        public PathParts(string path)
        {
            this.path = path;
            Count = 0;
            s0 = s1 = s2 = s3 = s4 = s5 = s6 = s7 = default;
            many = null;
            int count = 0;
            for (int i = 0; i < path.Length;)
            {
                int end = path.IndexOf('/', i);
                if (end < 0) end = path.Length;
                if (end > i) count++;
                i = end + 1;
            }
            if (count > 8) many = new (int, int)[count];
            int n = 0;
            for (int i = 0; i < path.Length;)
            {
                int end = path.IndexOf('/', i);
                if (end < 0) end = path.Length;
                if (end > i)
                {
                    var seg = (i, end - i);
                    if (many != null) many[n] = seg;
                    else Set(n, seg);
                    n++;
                }
                i = end + 1;
            }
            Count = count;
        }

        public readonly int Count { get; }

        private void Set(int n, (int, int) seg)
        {
            switch (n)
            {
                case 0: s0 = seg; break;
                case 1: s1 = seg; break;
                case 2: s2 = seg; break;
                case 3: s3 = seg; break;
                case 4: s4 = seg; break;
                case 5: s5 = seg; break;
                case 6: s6 = seg; break;
                default: s7 = seg; break;
            }
        }

        public readonly bool Is(int index, string name)
        {
            var (start, length) = many != null ? many[index] : index switch { 0 => s0, 1 => s1, 2 => s2, 3 => s3, 4 => s4, 5 => s5, 6 => s6, _ => s7 };
            return path.AsSpan(start, length).SequenceEqual(name);
        }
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
