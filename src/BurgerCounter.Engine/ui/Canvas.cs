using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>A root of UI drawing. Canvases draw in sort order; at the top level a canvas covers the design screen.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool overrideSorting;
    public Camera? worldCamera;

    public Canvas() { }

    protected internal override void Awake()
    {
        if (transform.parent == null) FitToScreen();
    }

    internal void FitToScreen()
    {
        transform.isRootCanvas = true;
        transform.anchorMin = transform.anchorMax = Vector2.Zero;
        transform.pivot = new Vector2(0.5f, 0.5f);
    }

    public bool isRootCanvas => transform.parent == null;

    /// <summary>Makes a screen canvas object with this sort order.</summary>
    public static Canvas Create(string name, int sortingOrder, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (parent == null) canvas.FitToScreen();
        else
        {
            canvas.overrideSorting = true;
            go.transform.Stretch();
        }
        return canvas;
    }
}
