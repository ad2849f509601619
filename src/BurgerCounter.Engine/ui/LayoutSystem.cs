using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>
/// Runs the layout components: first every size fitter from the deepest up, then every group from the top
/// down, so that a group arranges its children in its final size.
/// </summary>
public static class LayoutSystem
{
    private static readonly List<(int depth, Component c)> work = new();

    internal static void RunFrame(EngineContext ctx)
    {
        work.Clear();
        foreach (var scene in new[] { ctx.Scenes.Active, ctx.Scenes.Persistent })
            foreach (var root in scene.RootObjects) Collect(root, 0);
        Run();
    }

    /// <summary>Lays out a rectangle and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        work.Clear();
        Collect(rect.gameObject, rect.Depth);
        Run();
    }

    private static void Collect(GameObject go, int depth)
    {
        if (!go.activeSelf || go.destroyed) return;
        foreach (var c in go.Components)
            if ((c is LayoutGroup || c is ContentSizeFitter) && c.isActiveAndEnabled) work.Add((depth, c));
        foreach (var child in go.transform.children) Collect(child.gameObject, depth + 1);
    }

    private static void Run()
    {
        if (work.Count == 0) return;
        var snapshot = work.ToArray();
        work.Clear();
        for (int i = snapshot.Length - 1; i >= 0; i--)
            if (snapshot[i].c is ContentSizeFitter f) Guard(f, f.Apply);
        // Stable by depth: shallow groups first.
        var groups = snapshot.Where(x => x.c is LayoutGroup).OrderBy(x => x.depth).ToArray();
        foreach (var (_, c) in groups) Guard(c, ((LayoutGroup)c).Arrange);
    }

    private static void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { EngineContext.Current.ReportException(e, $"layout of {c}"); }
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
