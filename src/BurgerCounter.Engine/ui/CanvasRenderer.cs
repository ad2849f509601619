using System.Numerics;
using System.Runtime.InteropServices;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// Draws every canvas of the active and persistent scenes, lowest sort order first, each in sibling order,
/// and answers raycasts against the same order (the last drawn target under the point wins). The canvases
/// come from the engine's list of enabled canvases, so nothing walks the scene trees to find them.
/// </summary>
internal static class CanvasRenderer
{
    // A delegate made once: sorting through a comparer object would wrap it in a new delegate every call.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.gameObject.serial.CompareTo(b.gameObject.serial);
    };

    /// <summary>The canvases that draw on their own (roots and nested ones that override sorting), in drawing order.</summary>
    private static List<Canvas> Ordered(EngineContext ctx)
    {
        var list = ctx.Lists.Sorted;
        list.Clear();
        foreach (var canvas in ctx.Lists.Canvases)
            if (canvas.enabled && !canvas.gameObject.destroyed && (canvas.transform.parent == null || canvas.overrideSorting)) list.Add(canvas);
        CollectionsMarshal.AsSpan(list).Sort(CanvasOrder);
        return list;
    }

    public static void RenderAll(EngineContext ctx, IRenderer renderer)
    {
        float h = ctx.DesignSize.Y;
        var list = Ordered(ctx);
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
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
            var g = t.gameObject.Parts.Group;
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
            var m = t.gameObject.Parts.Mask;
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
        ref readonly var parts = ref go.Parts;
        if (!isCanvasRoot && parts.Canvas is { enabled: true, overrideSorting: true }) return;
        var group = parts.Group;
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0.001f) return;
        }
        var graphic = parts.Graphic;
        Rect screen = default;
        bool hasScreen = false;
        if (graphic != null && graphic.enabled)
        {
            screen = ToScreen(go.transform.WorldRect, h);
            hasScreen = true;
            // An outlined or shadowed label is one picture in the sprite cache, not five runs of text.
            if (parts.HasShadow && graphic is Text text && renderer.Sprites != null) text.DrawWithEffects(renderer, screen, alpha);
            else
            {
                if (parts.HasShadow) DrawShadows(go, graphic, renderer, screen, alpha);
                graphic.Render(renderer, screen, alpha, null);
            }
        }
        var mask = parts.Mask;
        bool masked = mask != null && mask.enabled;
        if (masked) renderer.PushClip(hasScreen ? screen : ToScreen(go.transform.WorldRect, h));
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Draw(children[i].gameObject, renderer, alpha, h, false);
        if (masked) renderer.PopClip();
    }

    internal static void DrawShadows(GameObject go, Graphic graphic, IRenderer renderer, Rect screen, float alpha)
    {
        foreach (var c in go.Components)
        {
            if (c is not Shadow sh || !sh.enabled || c.destroyed) continue;
            for (int i = 0; i < sh.OffsetCount; i++)
            {
                var off = sh.Offset(i);
                graphic.Render(renderer, new Rect(screen.x + off.X, screen.y - off.Y, screen.width, screen.height), alpha, sh.effectColor);
            }
        }
    }

    /// <summary>The raycast target drawn last under the point (y up), honouring masks and canvas groups.</summary>
    public static GameObject? RaycastTop(EngineContext ctx, Vector2 point)
    {
        GameObject? hit = null;
        var list = Ordered(ctx);
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            var (_, blocks, _) = GroupState(canvas.gameObject);
            if (!blocks) continue;
            bool inside = true;
            for (var t = canvas.transform.parent; t != null; t = t.parent)
            {
                var m = t.gameObject.Parts.Mask;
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
        ref readonly var parts = ref go.Parts;
        if (!isCanvasRoot && parts.Canvas is { enabled: true, overrideSorting: true }) return null;
        var group = parts.Group;
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        GameObject? hit = null;
        Rect? world = null;
        var graphic = parts.Graphic;
        if (graphic != null && graphic.enabled && graphic.raycastTarget)
        {
            world = go.transform.WorldRect;
            if (world.Value.Contains(point)) hit = go;
        }
        var mask = parts.Mask;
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
        (go.Parts.Group is not { enabled: true } g || g.interactable);
}
