using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>Arranges the active children of its object; runs every frame before drawing.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonSerialized] private readonly List<RectTransform> layoutChildren = new();
    [NonSerialized] private Vector2[] sizes = new Vector2[8];

    /// <summary>The active children that take part, in a list the group reuses.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = layoutChildren;
        list.Clear();
        foreach (var c in transform.children)
        {
            if (!c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            list.Add(c);
        }
        return list;
    }

    /// <summary>A scratch array of at least n sizes, reused.</summary>
    protected Vector2[] Sizes(int n)
    {
        if (sizes.Length < n) sizes = new Vector2[Math.Max(n, sizes.Length * 2)];
        return sizes;
    }

    /// <summary>The size this group wants for its children (plus padding).</summary>
    public abstract Vector2 PreferredSize();

    /// <summary>Sets the children's sizes and positions inside the group's current rectangle.</summary>
    public abstract void Arrange();

    /// <summary>Places a child by its top-left corner, offset from the parent's top left, y down.</summary>
    protected void Place(RectTransform child, float x, float y, float? width, float? height)
    {
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        var size = child.sizeDelta;
        if (width.HasValue) size.X = width.Value;
        if (height.HasValue) size.Y = height.Value;
        child.sizeDelta = size;
        child.anchoredPosition = new Vector2(x + size.X * child.pivot.X, -y - size.Y * (1 - child.pivot.Y));
    }

    protected static float AlignFactor(TextAnchor a, int axis)
    {
        var o = TextLayout.AlignOffset(a);
        return axis == 0 ? o.X : o.Y;
    }
}
