using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// Draws every canvas of the active and persistent scenes, lowest sort order first, each in sibling order,
/// and answers raycasts against the same order (the last drawn target under the point wins).
/// </summary>
internal static class CanvasRenderer
{
    private static readonly List<Canvas> canvases = new();

    private static void CollectCanvases(EngineContext ctx)
    {
        canvases.Clear();
        foreach (var scene in new[] { ctx.Scenes.Active, ctx.Scenes.Persistent })
            foreach (var root in scene.RootObjects)
                Collect(root, canvases, isRoot: true);
        canvases.Sort(static (a, b) =>
        {
            int c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.gameObject.serial.CompareTo(b.gameObject.serial);
        });
    }

    private static void Collect(GameObject go, List<Canvas> into, bool isRoot)
    {
        if (!go.activeSelf || go.destroyed) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.enabled && (isRoot || canvas.overrideSorting)) into.Add(canvas);
        foreach (var child in go.transform.children) Collect(child.gameObject, into, false);
    }

    public static void RenderAll(EngineContext ctx, IRenderer renderer)
    {
        CollectCanvases(ctx);
        float h = ctx.DesignSize.Y;
        foreach (var canvas in canvases.ToArray())
        {
            var (alpha, _, _) = GroupState(canvas.gameObject);
            var clip = ClipOf(canvas.gameObject, h);
            if (clip.HasValue) renderer.PushClip(clip.Value);
            Draw(canvas.gameObject, renderer, alpha, h, isCanvasRoot: true);
            if (clip.HasValue) renderer.PopClip();
        }
    }

    /// <summary>Opacity and raycast blocking inherited from the canvas groups above an object.</summary>
    private static (float alpha, bool blocks, bool interactable) GroupState(GameObject go)
    {
        float alpha = 1;
        bool blocks = true, interactable = true;
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            interactable &= g.interactable;
            if (g.ignoreParentGroups) break;
        }
        return (alpha, blocks, interactable);
    }

    /// <summary>The clip from masks above an object, for a nested canvas.</summary>
    private static Rect? ClipOf(GameObject go, float h)
    {
        Rect? clip = null;
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<RectMask2D>();
            if (m == null || !m.enabled) continue;
            var s = ToScreen(t.WorldRect, h);
            clip = clip.HasValue ? clip.Value.Intersect(s) : s;
        }
        return clip;
    }

    public static Rect ToScreen(Rect world, float designHeight) => new(world.x, designHeight - world.yMax, world.width, world.height);

    private static void Draw(GameObject go, IRenderer renderer, float alpha, float h, bool isCanvasRoot)
    {
        if (!go.activeSelf || go.destroyed) return;
        if (!isCanvasRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested != null && nested.enabled && nested.overrideSorting) return;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0.001f) return;
        }
        var graphic = go.GetComponent<Graphic>();
        Rect? screen = null;
        if (graphic != null && graphic.enabled)
        {
            screen = ToScreen(go.transform.WorldRect, h);
            foreach (var c in go.Components)
            {
                if (c is not Shadow sh || !sh.enabled) continue;
                foreach (var off in sh.Offsets)
                {
                    var r = screen.Value;
                    graphic.Render(renderer, new Rect(r.x + off.X, r.y - off.Y, r.width, r.height), alpha, sh.effectColor);
                }
            }
            graphic.Render(renderer, screen.Value, alpha, null);
        }
        var mask = go.GetComponent<RectMask2D>();
        bool masked = mask != null && mask.enabled;
        if (masked) renderer.PushClip(screen ?? ToScreen(go.transform.WorldRect, h));
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Draw(children[i].gameObject, renderer, alpha, h, false);
        if (masked) renderer.PopClip();
    }

    /// <summary>The raycast target drawn last under the point (y up), honouring masks and canvas groups.</summary>
    public static GameObject? RaycastTop(EngineContext ctx, Vector2 point)
    {
        CollectCanvases(ctx);
        GameObject? hit = null;
        foreach (var canvas in canvases.ToArray())
        {
            var (_, blocks, _) = GroupState(canvas.gameObject);
            if (!blocks) continue;
            bool inside = true;
            for (var t = canvas.transform.parent; t != null; t = t.parent)
            {
                var m = t.gameObject.GetComponent<RectMask2D>();
                if (m != null && m.enabled && !t.WorldRect.Contains(point)) { inside = false; break; }
            }
            if (!inside) continue;
            var found = Raycast(canvas.gameObject, point, isCanvasRoot: true);
            if (found != null) hit = found;
        }
        return hit;
    }

    private static GameObject? Raycast(GameObject go, Vector2 point, bool isCanvasRoot)
    {
        if (!go.activeSelf || go.destroyed) return null;
        if (!isCanvasRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested != null && nested.enabled && nested.overrideSorting) return null;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        GameObject? hit = null;
        Rect? world = null;
        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.enabled && graphic.raycastTarget)
        {
            world = go.transform.WorldRect;
            if (world.Value.Contains(point)) hit = go;
        }
        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && mask.enabled && !(world ?? go.transform.WorldRect).Contains(point)) return hit;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = Raycast(children[i].gameObject, point, false);
            if (found != null) hit = found;
        }
        return hit;
    }

    /// <summary>Whether a point (y up) would reach the object through a raycast.</summary>
    public static bool IsInteractableByGroups(GameObject go) => GroupState(go).interactable &&
        (go.GetComponent<CanvasGroup>() is not { enabled: true } g || g.interactable);
}
