using System.Numerics;

namespace BurgerCounter.Engine;

/// <summary>
/// Position, size and anchoring of an object in design units (y up), relative to its parent's rectangle.
/// Every object has one.
/// </summary>
public sealed class RectTransform : Component
{
    private readonly List<RectTransform> childList = new();
    internal bool isRootCanvas;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector3 localScale = Vector3.One;
    public float localZ;

    internal RectTransform(GameObject owner)
    {
        gameObject = owner;
        awoken = true;
    }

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

    private Rect ParentRect
    {
        get
        {
            if (parent != null) return parent.rect;
            return new Rect(0, 0, 0, 0);
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = RectSize;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 RectSize
    {
        get
        {
            if (isRootCanvas && parent == null) return EngineContext.Current.DesignSize;
            var p = ParentRect;
            return new Vector2(p.width * (anchorMax.X - anchorMin.X) + sizeDelta.X, p.height * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            return new Vector2(
                p.x + p.width * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X),
                p.y + p.height * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y));
        }
    }

    public Vector3 localPosition
    {
        get
        {
            if (isRootCanvas && parent == null)
            {
                var d = EngineContext.Current.DesignSize;
                return new Vector3(d.X * pivot.X, d.Y * pivot.Y, localZ);
            }
            var a = AnchorReference;
            return new Vector3(a.X + anchoredPosition.X, a.Y + anchoredPosition.Y, localZ);
        }
        set
        {
            var a = AnchorReference;
            anchoredPosition = new Vector2(value.X - a.X, value.Y - a.Y);
            localZ = value.Z;
        }
    }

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
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += Vector2.Multiply(delta, pivot);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var t = parent; t != null; t = t.parent) s *= t.localScale;
            return s;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 position
    {
        get
        {
            var p = localPosition;
            for (var t = parent; t != null; t = t.parent)
            {
                var lp = t.localPosition;
                p = new Vector3(lp.X + p.X * t.localScale.X, lp.Y + p.Y * t.localScale.Y, lp.Z + p.Z);
            }
            return p;
        }
        set
        {
            if (parent == null) { localPosition = value; return; }
            var pp = parent.position;
            var ps = parent.lossyScale;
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
            var p = position;
            var s = lossyScale;
            var r = rect;
            float x0 = p.X + r.x * s.X, x1 = p.X + r.xMax * s.X;
            float y0 = p.Y + r.y * s.Y, y1 = p.Y + r.yMax * s.Y;
            return Rect.MinMax(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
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

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var p = ParentRect;
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - p.width * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - p.height * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>Makes the rectangle cover its parent, with optional insets.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null)
        {
            if (newParent.gameObject.isTemplate != gameObject.isTemplate)
                throw new InvalidOperationException("Templates and scene objects cannot be parented to each other");
            for (var t = newParent; t != null; t = t.parent)
                if (t == this) throw new InvalidOperationException("An object cannot become its own descendant");
        }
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
            var target = oldScene ?? EngineContext.Current.Scenes.SceneForNewObjects;
            gameObject.rootScene = target;
            target.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            position = worldPos;
        }

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActiveChanged(gameObject, nowActive);
    }

    internal void DetachForDestroy()
    {
        if (parent != null) { parent.childList.Remove(this); parent = null; }
        else gameObject.rootScene?.RemoveRoot(gameObject);
        gameObject.rootScene = null;
    }

    internal void InsertChildRaw(RectTransform child)
    {
        child.parent = this;
        childList.Add(child);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { gameObject.rootScene?.MoveRoot(gameObject, index); return; }
        var list = parent.childList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive ones included.</summary>
    public RectTransform? Find(string path)
    {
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
