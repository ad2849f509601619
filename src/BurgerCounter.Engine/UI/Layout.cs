/*
 * Sizes and places UI rectangles from their content. LayoutSystem collects the enabled fitters and
 * groups of a tree, then applies the fitters from the inside out and arranges the groups from the
 * outside in. Measuring is recursive: PreferredSizeOf asks a group for its PreferredSize, which
 * measures its children through ChildSize. Arranging is not: each group sets only its direct
 * children through Place, and deeper groups follow in their own turn. RunFrame covers both scenes
 * each frame, while ForceRebuildLayoutImmediate handles one subtree on demand.
 */
using System.Numerics;

namespace BurgerCounter.Engine.UI;

[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Sizes that a layout group reads from a child instead of its own measurement.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Leaves the child out of both measuring and arranging, so its position stays its own.
    /// </summary>
    public bool ignoreLayout;
    /// <summary>
    /// A negative value means not set; PreferredSizeOf uses minimum and preferred sizes from 0 up.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>Arranges the active children of its object; runs every frame before drawing.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Returns the children in hierarchy order, which is the order they are laid out in. It tests a
    /// child's own active flag, not that of its parents, and a disabled LayoutElement cannot
    /// exclude its child.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in transform.children)
        {
            if (!c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            list.Add(c);
        }
        return list;
    }

    /// <summary>The size this group wants for its children (plus padding).</summary>
    public abstract Vector2 PreferredSize();

    /// <summary>Sets the children's sizes and positions inside the group's current rectangle.</summary>
    public abstract void Arrange();

    /// <summary>Places a child by its top-left corner, offset from the parent's top left, y down.</summary>
    protected void Place(RectTransform child, float x, float y, float? width, float? height)
    {
        // Both anchors go to the parent's top-left corner, which makes sizeDelta the child's size.
        // The position is that of the pivot with y up, hence the negation: x = 10, y = 20, size
        // 100 by 40 and a centred pivot give (60, -40). A null width or height keeps the current
        // value.
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        var size = child.sizeDelta;
        if (width.HasValue) size.X = width.Value;
        if (height.HasValue) size.Y = height.Value;
        child.sizeDelta = size;
        child.anchoredPosition = new Vector2(x + size.X * child.pivot.X, -y - size.Y * (1 - child.pivot.Y));
    }

    /// <summary>
    /// The share of the free space that goes before the content, for axis 0 (x) or 1 (y).
    /// </summary>
    protected static float AlignFactor(TextAnchor a, int axis)
    {
        var o = TextLayout.AlignOffset(a);
        return axis == 0 ? o.X : o.Y;
    }
}

public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    /// <summary>
    /// The direction children follow each other in: 0 for x, 1 for y. Along means this direction,
    /// across the other one.
    /// </summary>
    protected abstract int Axis { get; }

    /// <summary>
    /// Adds up the children along the axis and takes the largest across it. Three children 50 wide
    /// with spacing 10 and padding of 5 on each side want 150 + 20 + 10 = 180. Without children the
    /// padding alone remains.
    /// </summary>
    public override Vector2 PreferredSize()
    {
        var kids = LayoutChildren();
        int axis = Axis;
        float along = 0, across = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = LayoutSystem.ChildSize(kids[i], childControlWidth, childControlHeight);
            float a = axis == 0 ? s.X : s.Y, b = axis == 0 ? s.Y : s.X;
            along += a + (i > 0 ? spacing : 0);
            across = Math.Max(across, b);
        }
        return axis == 0
            ? new Vector2(along + padding.horizontal, across + padding.vertical)
            : new Vector2(across + padding.horizontal, along + padding.vertical);
    }

    /// <summary>
    /// Measures the children first, then shares out or aligns the space left over, then places them
    /// one after another. With an inner width of 320, three children of 80 and spacing 10, 260 is
    /// used and 60 is left: 20 more for each child when expanding, otherwise 60 to align with.
    /// </summary>
    public override void Arrange()
    {
        var kids = LayoutChildren();
        int axis = Axis;
        var r = transform.rect;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        bool controlAlong = axis == 0 ? childControlWidth : childControlHeight;
        bool controlAcross = axis == 0 ? childControlHeight : childControlWidth;
        bool expandAlong = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandAcross = axis == 0 ? childForceExpandHeight : childForceExpandWidth;
        float innerAlong = axis == 0 ? innerW : innerH, innerAcross = axis == 0 ? innerH : innerW;

        var sizes = new Vector2[kids.Count];
        float total = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = LayoutSystem.ChildSize(kids[i], childControlWidth, childControlHeight);
            total += (axis == 0 ? sizes[i].X : sizes[i].Y) + (i > 0 ? spacing : 0);
        }
        float extra = innerAlong - total;
        // Children grow only if the group also controls their size along the axis, and they are
        // not shrunk when space is short.
        float perChild = expandAlong && controlAlong && kids.Count > 0 && extra > 0 ? extra / kids.Count : 0;
        float used = total + perChild * kids.Count;
        // After expanding, nothing is left over and the alignment has no effect. If the children
        // overflow, the leftover is negative, so centred content sticks out evenly on both sides.
        float start = (axis == 0 ? padding.left : padding.top) + (innerAlong - used) * AlignFactor(childAlignment, axis == 0 ? 0 : 1);
        float pos = start;
        for (int i = 0; i < kids.Count; i++)
        {
            float a = (axis == 0 ? sizes[i].X : sizes[i].Y) + perChild;
            float b = axis == 0 ? sizes[i].Y : sizes[i].X;
            // Controlled children fill the group across the axis; the others are aligned one by
            // one.
            if (controlAcross && expandAcross) b = innerAcross;
            float acrossPos = (axis == 0 ? padding.top : padding.left) + (innerAcross - b) * AlignFactor(childAlignment, axis == 0 ? 1 : 0);
            // Null tells Place to keep the child's size on an axis the group does not control.
            if (axis == 0) Place(kids[i], pos, acrossPos, controlAlong ? a : null, controlAcross ? b : null);
            else Place(kids[i], acrossPos, pos, controlAcross ? b : null, controlAlong ? a : null);
            pos += a + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only in the two fixed modes, and treated as at least 1.
    /// </summary>
    public int constraintCount = 2;

    /// <summary>
    /// Works out columns and rows; no children gives (0, 0). The integer division rounds up: 7
    /// cells in 3 columns take (7 + 2) / 3 = 3 rows.
    /// </summary>
    private (int cols, int rows) Shape(int count, float width)
    {
        if (count == 0) return (0, 0);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                { int c = Math.Max(1, constraintCount); return (Math.Min(count, c), (count + c - 1) / c); }
            case GridConstraint.FixedRowCount:
                { int r = Math.Max(1, constraintCount); return ((count + r - 1) / r, Math.Min(count, r)); }
            default:
                {
                    float inner = width - padding.horizontal;
                    // A row of n cells has n - 1 gaps, so one spacing is added to the width before
                    // dividing: an inner width of 320 with cells of 100 and spacing 10 gives 330 /
                    // 110 = 3 columns. The 0.001 stops rounding from losing a column that just
                    // fits, and one column is the least.
                    int c = Math.Max(1, (int)Math.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    c = Math.Min(c, count);
                    return (c, (count + c - 1) / c);
                }
        }
    }

    /// <summary>
    /// In Flexible mode the columns come from the current width, so the wanted height depends on
    /// how wide the rectangle already is.
    /// </summary>
    public override Vector2 PreferredSize()
    {
        var n = LayoutChildren().Count;
        var (cols, rows) = Shape(n, transform.rect.width);
        return new Vector2(
            padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    public override void Arrange()
    {
        var kids = LayoutChildren();
        var r = transform.rect;
        var (cols, rows) = Shape(kids.Count, r.width);
        // The clamp avoids a negative gap when the grid is empty.
        float usedW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float x0 = padding.left + (r.width - padding.horizontal - usedW) * AlignFactor(childAlignment, 0);
        float y0 = padding.top + (r.height - padding.vertical - usedH) * AlignFactor(childAlignment, 1);
        for (int i = 0; i < kids.Count; i++)
        {
            // Cells fill row by row in every mode: with 3 columns, child 4 (counted from 0) lands
            // in column 1, row 1.
            int cx = cols == 0 ? 0 : i % cols, cy = cols == 0 ? 0 : i / cols;
            // Children always take the cell size, whatever they would prefer.
            Place(kids[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content wants.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Apply()
    {
        // Measured once before either axis is changed, so setting the width does not affect the
        // height used here. Each mode other than Unconstrained takes this size.
        var pref = LayoutSystem.PreferredSizeOf(transform);
        if (horizontalFit != FitMode.Unconstrained) transform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, pref.X);
        if (verticalFit != FitMode.Unconstrained) transform.SetSizeWithCurrentAnchors(RectAxis.Vertical, pref.Y);
    }
}

/// <summary>
/// Runs the layout components: first every size fitter from the deepest up, then every group from the top
/// down, so that a group arranges its children in its final size.
/// </summary>
public static class LayoutSystem
{
    /// <summary>
    /// Shared by both entry points and filled parents first; Run empties it.
    /// </summary>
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
        // Does nothing for a rectangle that is hidden, by itself or through a parent.
        if (!rect.gameObject.activeInHierarchy) return;
        work.Clear();
        Collect(rect.gameObject, rect.Depth);
        Run();
    }

    /// <summary>
    /// Adds an object before its descendants, an order Run relies on. An inactive object hides its
    /// whole subtree, while a disabled component is left out and the objects below are still
    /// visited.
    /// </summary>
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
        // Works on a copy, because a component may ask for an immediate rebuild during its layout
        // and that refills the shared list.
        var snapshot = work.ToArray();
        work.Clear();
        // Going backwards reaches descendants before their ancestors, so an outer fitter measures
        // content that already has its fitted size.
        for (int i = snapshot.Length - 1; i >= 0; i--)
            if (snapshot[i].c is ContentSizeFitter f) Guard(f, f.Apply);
        // Stable by depth: shallow groups first.
        var groups = snapshot.Where(x => x.c is LayoutGroup).OrderBy(x => x.depth).ToArray();
        foreach (var (_, c) in groups) Guard(c, ((LayoutGroup)c).Arrange);
    }

    /// <summary>
    /// A component that throws is reported by name, and the rest of the layout still runs.
    /// </summary>
    private static void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { EngineContext.Current.ReportException(e, $"layout of {c}"); }
    }

    /// <summary>A child's size in a group: its preferred size where the group controls it, else its current size.</summary>
    internal static Vector2 ChildSize(RectTransform child, bool controlX, bool controlY)
    {
        var current = child.rect.size;
        // Skips the measuring, which can recurse through a subtree, when neither axis needs it.
        if (!controlX && !controlY) return current;
        var pref = PreferredSizeOf(child);
        return new Vector2(controlX ? pref.X : current.X, controlY ? pref.Y : current.Y);
    }

    /// <summary>
    /// Decides each axis separately: the LayoutElement's preferred size first, then a measurement
    /// of the content, then the current size. A preferred width of 120 and minimum height of 50 on
    /// an image with a 64 by 48 sprite give (120, 50).
    /// </summary>
    public static Vector2 PreferredSizeOf(RectTransform rt)
    {
        var go = rt.gameObject;
        var size = rt.rect.size;
        // NaN marks an axis not decided yet, as 0 is a valid preferred size.
        float w = float.NaN, h = float.NaN;
        var le = go.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            if (le.preferredWidth >= 0) w = le.preferredWidth;
            if (le.preferredHeight >= 0) h = le.preferredHeight;
        }
        if (float.IsNaN(w) || float.IsNaN(h))
        {
            // The first enabled source wins: group, then text, then an image with a sprite. With
            // none of them the current size stands.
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
            // Minimums come last, so they also raise a smaller preferred size.
            if (le.minWidth >= 0) w = Math.Max(w, le.minWidth);
            if (le.minHeight >= 0) h = Math.Max(h, le.minHeight);
        }
        return new Vector2(w, h);
    }
}
