/*
 * Lays out rectangles lazily and holds the object hierarchy they depend on. Layout setters store a
 * value and mark the object and its descendants dirty; reading a rectangle, position or world
 * scale calls Refresh, which brings the ancestors up to date and then recomputes the cached values
 * together. World placement uses only offsets and per-axis scale, with no rotation. Hierarchy
 * changes keep the parent reference and the parent's child list in step, while a scene object
 * without a parent is held in its scene's root list instead.
 */
using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>
/// Position, size and anchoring of an object in design units (y up), relative to its parent's rectangle.
/// Every object has one.
/// </summary>
public sealed class RectTransform : Component
{
    private readonly List<RectTransform> childList = new();
    private bool isRootCanvasValue;
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector3 localScaleValue = Vector3.One;
    private float localZValue;

    // What the layout values make of this object, kept until a value here or above changes. A dirty object
    // always has dirty descendants, so marking stops at the first one already dirty.
    private bool dirty = true;
    private Rect cachedRect;
    private Vector3 cachedLocalPosition, cachedPosition, cachedLossyScale;
    private Rect cachedWorldRect;

    internal RectTransform(GameObject owner)
    {
        gameObject = owner;
        awoken = true;
    }

    /// <summary>
    /// Takes effect only while the object has no parent; under a parent, Refresh lays it out like
    /// any other child.
    /// </summary>
    internal bool isRootCanvas
    {
        get => isRootCanvasValue;
        set { if (isRootCanvasValue != value) { isRootCanvasValue = value; MarkDirty(); } }
    }

    /// <summary>
    /// The layout setters skip equal values, so assigning the same layout every frame neither walks
    /// the subtree nor forces a recalculation.
    /// </summary>
    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue != value) { anchorMinValue = value; MarkDirty(); } } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue != value) { anchorMaxValue = value; MarkDirty(); } } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue != value) { pivotValue = value; MarkDirty(); } } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { if (anchoredPositionValue != value) { anchoredPositionValue = value; MarkDirty(); } } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue != value) { sizeDeltaValue = value; MarkDirty(); } } }
    public Vector3 localScale { get => localScaleValue; set { if (localScaleValue != value) { localScaleValue = value; MarkDirty(); } } }
    public float localZ { get => localZValue; set { if (localZValue != value) { localZValue = value; MarkDirty(); } } }

    public RectTransform? parent { get; private set; }
    public ListView<RectTransform> children => new(childList);
    public int childCount => childList.Count;
    public RectTransform GetChild(int index) => childList[index];

    public RectTransform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>
    /// Stopping early is sound only because Refresh cleans a parent before its child, so a clean
    /// object never sits below a dirty one.
    /// </summary>
    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < childList.Count; i++) childList[i].MarkDirty();
    }

    /// <summary>Works the cached values out again, parents first, if anything they depend on changed.</summary>
    private void Refresh()
    {
        if (!dirty) return;
        // The parent's cached fields are read directly below, so they must be current first. This
        // call recurses up to the nearest clean ancestor.
        parent?.Refresh();
        var p = parent != null ? parent.cachedRect : default;
        bool rootCanvas = isRootCanvasValue && parent == null;
        var design = rootCanvas ? gameObject.context.DesignSize : default;
        // Size is the parent's span between the anchors plus sizeDelta. With a parent 800 wide,
        // anchors at 0.25 and 0.75 and a sizeDelta of 20, the width is 800 * 0.5 + 20 = 420. Equal
        // anchors make sizeDelta the size itself.
        var size = rootCanvas ? design
            : new Vector2(p.width * (anchorMaxValue.X - anchorMinValue.X) + sizeDeltaValue.X, p.height * (anchorMaxValue.Y - anchorMinValue.Y) + sizeDeltaValue.Y);
        // The pivot is the local origin: a width of 200 with a pivot of 0.25 runs from -50 to 150.
        cachedRect = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        // Puts the pivot where the lower left corner falls on (0, 0) at scale 1. Anchors,
        // sizeDelta and anchoredPosition play no part for a root canvas.
        if (rootCanvas) cachedLocalPosition = new Vector3(design.X * pivotValue.X, design.Y * pivotValue.Y, localZValue);
        else
        {
            var a = AnchorReference(p);
            cachedLocalPosition = new Vector3(a.X + anchoredPositionValue.X, a.Y + anchoredPositionValue.Y, localZValue);
        }
        if (parent == null)
        {
            cachedPosition = cachedLocalPosition;
            cachedLossyScale = localScaleValue;
        }
        else
        {
            var pp = parent.cachedPosition;
            var ps = parent.cachedLossyScale;
            var lp = cachedLocalPosition;
            // The parent's scale stretches the X and Y offsets, but Z is added unscaled.
            cachedPosition = new Vector3(pp.X + lp.X * ps.X, pp.Y + lp.Y * ps.Y, pp.Z + lp.Z);
            cachedLossyScale = localScaleValue * ps;
        }
        var r = cachedRect;
        var q = cachedPosition;
        var sc = cachedLossyScale;
        float x0 = q.X + r.x * sc.X, x1 = q.X + r.xMax * sc.X;
        float y0 = q.Y + r.y * sc.Y, y1 = q.Y + r.yMax * sc.Y;
        // A negative scale swaps the edges, so they are sorted again. At position 100, edges -50
        // and 50 with scale -2 give 200 and 0, stored as 0 to 200.
        cachedWorldRect = Rect.MinMax(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
        dirty = false;
    }

    private Rect ParentRect => parent != null ? parent.rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return cachedRect;
        }
    }

    /// <summary>
    /// The point in the parent's rectangle that anchoredPosition is measured from, placed between
    /// the two anchors in proportion to the pivot. For a parent from -400 to 400, anchors 0.25 and
    /// 0.75 and pivot 0.5, it is -400 + 800 * 0.5 = 0.
    /// </summary>
    private Vector2 AnchorReference(Rect p) => new(
        p.x + p.width * (anchorMinValue.X + (anchorMaxValue.X - anchorMinValue.X) * pivotValue.X),
        p.y + p.height * (anchorMinValue.Y + (anchorMaxValue.Y - anchorMinValue.Y) * pivotValue.Y));

    public Vector3 localPosition
    {
        get
        {
            Refresh();
            return cachedLocalPosition;
        }
        set
        {
            // Undoes the sum in Refresh, so the stored anchoredPosition gives this local position
            // back under the current anchors and pivot.
            var a = AnchorReference(ParentRect);
            anchoredPosition = new Vector2(value.X - a.X, value.Y - a.Y);
            localZ = value.Z;
        }
    }

    /// <summary>
    /// The lower left corner measured from the lower left anchor. Setting it leaves offsetMax where
    /// it was: with pivot 0.5, sizeDelta 100 and anchoredPosition 0, moving it from -50 to -30
    /// gives sizeDelta 80 and anchoredPosition 10, and offsetMax stays 50.
    /// </summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Multiply(sizeDelta, pivot);
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += Vector2.Multiply(delta, Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Multiply(sizeDelta, Vector2.One - pivot);
        set
        {
            // Must be taken before sizeDelta changes, because offsetMax is derived from it.
            // Shifting by delta times the pivot then keeps offsetMin in place.
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += Vector2.Multiply(delta, pivot);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return cachedLossyScale;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 position
    {
        get
        {
            Refresh();
            return cachedPosition;
        }
        set
        {
            if (parent == null) { localPosition = value; return; }
            var pp = parent.position;
            var ps = parent.lossyScale;
            // Inverts the world formula of Refresh. On an axis where the parent's scale is 0 no
            // local value can reach the target, so 0 is stored instead of dividing by zero.
            localPosition = new Vector3(
                ps.X == 0 ? 0 : (value.X - pp.X) / ps.X,
                ps.Y == 0 ? 0 : (value.Y - pp.Y) / ps.Y,
                value.Z - pp.Z);
        }
    }

    /// <summary>The rectangle in world (design canvas) space, y up.</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            return cachedWorldRect;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = position;
        var s = lossyScale;
        return new Vector3(p.X + local.X * s.X, p.Y + local.Y * s.Y, p.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = position;
        var s = lossyScale;
        return new Vector3(s.X == 0 ? 0 : (world.X - p.X) / s.X, s.Y == 0 ? 0 : (world.Y - p.Y) / s.Y, world.Z - p.Z);
    }

    /// <summary>
    /// Solves the size formula for sizeDelta: a width of 420 under a parent 800 wide with anchors
    /// half the width apart stores 20. The pivot point stays put, so the edges move around it.
    /// </summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var p = ParentRect;
        var d = sizeDeltaValue;
        if (axis == RectAxis.Horizontal) d.X = size - p.width * (anchorMaxValue.X - anchorMinValue.X);
        else d.Y = size - p.height * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = d;
    }

    /// <summary>Makes the rectangle cover its parent, with optional insets.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        // Insets are taken off the parent's size and the centre moves by half their difference:
        // left 30 and right 10 give a sizeDelta of -40 and an offset of 10.
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>
    /// Both checks throw before anything is changed. With worldPositionStays the pivot's world
    /// position and the scale are carried over, but not the size, which still follows the anchors
    /// under the new parent.
    /// </summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null)
        {
            if (newParent.gameObject.isTemplate != gameObject.isTemplate)
                throw new InvalidOperationException("Templates and scene objects cannot be parented to each other");
            // A cycle would make every walk up the parents, such as root or Depth, run forever.
            for (var t = newParent; t != null; t = t.parent)
                if (t == this) throw new InvalidOperationException("An object cannot become its own descendant");
        }
        // Active state, world placement and scene are read here because unlinking changes what
        // they are derived from.
        bool wasActive = gameObject.activeInHierarchy;
        Vector3 worldPos = default, worldScale = default;
        if (worldPositionStays) { worldPos = position; worldScale = lossyScale; }

        var oldScene = gameObject.scene;
        if (parent != null) parent.childList.Remove(this);
        else oldScene?.RemoveRoot(gameObject);
        gameObject.rootScene = null;

        parent = newParent;
        if (newParent != null) newParent.childList.Add(this);
        else if (!gameObject.isTemplate)
        {
            // An object that becomes a root stays in the scene it was in; one without a scene
            // joins the scene for new objects. Templates join none.
            var target = oldScene ?? gameObject.context.Scenes.SceneForNewObjects;
            gameObject.rootScene = target;
            target.AddRoot(gameObject);
        }
        MarkDirty();

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides the parent's scale out: world scale 2 under a parent of scale 4 becomes 0.5.
            localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            position = worldPos;
        }

        bool nowActive = gameObject.activeInHierarchy;
        // Comes last, so that whatever reacts to the change finds the links and placement
        // finished.
        if (wasActive != nowActive) Lifecycle.HierarchyActiveChanged(gameObject, nowActive);
    }

    internal void DetachForDestroy()
    {
        if (parent != null) { parent.childList.Remove(this); parent = null; }
        else gameObject.rootScene?.RemoveRoot(gameObject);
        gameObject.rootScene = null;
        MarkDirty();
    }

    /// <summary>
    /// Links without the checks, scene bookkeeping or activation notice of SetParent, so the child
    /// must not still be in another parent's list or a scene's root list.
    /// </summary>
    internal void InsertChildRaw(RectTransform child)
    {
        child.parent = this;
        childList.Add(child);
        child.MarkDirty();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { gameObject.rootScene?.MoveRoot(gameObject, index); return; }
        var list = parent.childList;
        // Removal comes first, so the index counts the remaining siblings; clamping lets
        // int.MaxValue mean last. Order has no effect on layout, so nothing is marked dirty.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive ones included.</summary>
    public RectTransform? Find(string path)
    {
        // Takes the first match at each level and does not backtrack: with two children named "a",
        // "a/b" looks only in the first. A path without names returns this object.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            RectTransform? next = null;
            foreach (var c in t.childList)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// An object counts as a child of itself.
    /// </summary>
    public bool IsChildOf(RectTransform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int Depth
    {
        get
        {
            int d = 0;
            for (var t = parent; t != null; t = t.parent) d++;
            return d;
        }
    }
}
