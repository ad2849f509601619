using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// Runs the layout components: first every size fitter from the deepest up, then every group from the top
/// down, so that a group arranges its children in its final size. The components come from the engine's list
/// of enabled ones; a frame sorts them by depth and allocates nothing.
/// </summary>
public static class LayoutSystem
{
    // A delegate made once: sorting through a comparer object would wrap it in a new delegate every call.
    private static readonly Comparison<(int depth, Component c)> ByDepth = static (a, b) =>
    {
        int d = a.depth.CompareTo(b.depth);
        return d != 0 ? d : a.c.gameObject.serial.CompareTo(b.c.gameObject.serial);
    };

    internal static void RunFrame(EngineContext ctx)
    {
        var lists = ctx.Lists;
        var source = lists.Layout;
        if (source.Count == 0) return;
        if (lists.LayoutWork.Length < source.Count) lists.LayoutWork = new (int, Component)[source.Count * 2];
        var work = lists.LayoutWork;
        int n = 0;
        foreach (var c in source)
            if (c.isActiveAndEnabled && !c.gameObject.destroyed) work[n++] = (c.transform.Depth, c);
        Run(work, n);
        Array.Clear(work, 0, n);
    }

    /// <summary>Lays out a rectangle and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var found = new List<(int, Component)>();
        Collect(rect.gameObject, rect.Depth, found);
        var work = found.ToArray();
        Run(work, work.Length);
    }

    private static void Collect(GameObject go, int depth, List<(int, Component)> into)
    {
        if (!go.activeSelf || go.destroyed) return;
        foreach (var c in go.Components)
            if ((c is LayoutGroup || c is ContentSizeFitter) && c.isActiveAndEnabled) into.Add((depth, c));
        foreach (var child in go.transform.children) Collect(child.gameObject, depth + 1, into);
    }

    private static void Run((int depth, Component c)[] work, int n)
    {
        if (n == 0) return;
        work.AsSpan(0, n).Sort(ByDepth);
        for (int i = n - 1; i >= 0; i--)
            if (work[i].c is ContentSizeFitter f) Guard(f);
        for (int i = 0; i < n; i++)
            if (work[i].c is LayoutGroup g) Guard(g);
    }

    private static void Guard(Component c)
    {
        try
        {
            if (c is ContentSizeFitter f) f.Apply();
            else ((LayoutGroup)c).Arrange();
        }
        catch (Exception e) { c.gameObject.context.ReportException(e, $"layout of {c}"); }
    }

    /// <summary>A child's size in a group: its preferred size where the group controls it, else its current size.</summary>
    internal static Vector2 ChildSize(RectTransform child, bool controlX, bool controlY)
    {
        var current = child.rect.size;
        if (!controlX && !controlY) return current;
        var pref = PreferredSizeOf(child);
        return new Vector2(controlX ? pref.X : current.X, controlY ? pref.Y : current.Y);
    }

    public static Vector2 PreferredSizeOf(RectTransform rt)
    {
        var go = rt.gameObject;
        var size = rt.rect.size;
        float w = float.NaN, h = float.NaN;
        var le = go.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            if (le.preferredWidth >= 0) w = le.preferredWidth;
            if (le.preferredHeight >= 0) h = le.preferredHeight;
        }
        if (float.IsNaN(w) || float.IsNaN(h))
        {
            var group = go.GetComponent<LayoutGroup>();
            Vector2? measured = null;
            if (group != null && group.enabled) measured = group.PreferredSize();
            else if (go.GetComponent<Text>() is { enabled: true } text) measured = new Vector2(text.preferredWidth, text.preferredHeight);
            else if (go.GetComponent<Image>() is { enabled: true, sprite: not null } img) measured = img.sprite.rect.size;
            var m = measured ?? size;
            if (float.IsNaN(w)) w = m.X;
            if (float.IsNaN(h)) h = m.Y;
        }
        if (le != null && le.enabled)
        {
            if (le.minWidth >= 0) w = Math.Max(w, le.minWidth);
            if (le.minHeight >= 0) h = Math.Max(h, le.minHeight);
        }
        return new Vector2(w, h);
    }
}
