using System.Numerics;

namespace BurgerCounter.Engine.UI;

/// <summary>A drawn UI element; the topmost enabled raycast target under the pointer receives events.</summary>
public abstract class Graphic : Component, ITintable
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    [NonSerialized] private Color stateTint = Color.white;

    /// <summary>The state colour of the control that drives this graphic, multiplied into its colour.</summary>
    public Color Tint { set => stateTint = value; }
    protected Color EffectiveColor => color * stateTint;

    public RectTransform rectTransform => transform;

    /// <summary>Draws into a screen rectangle (design units, y down) with an extra opacity.</summary>
    protected internal abstract void Render(IRenderer renderer, Rect screenRect, float alpha, Color? solid);

    public void SetAlpha(float a) => color = color.WithAlpha(a);
}

/// <summary>Draws copies of the graphic in one colour behind it (one offset copy).</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;

    internal virtual IEnumerable<Vector2> Offsets { get { yield return effectDistance; } }
}

/// <summary>An outline: four copies around the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override IEnumerable<Vector2> Offsets
    {
        get
        {
            var d = effectDistance;
            yield return new Vector2(d.X, d.Y);
            yield return new Vector2(-d.X, d.Y);
            yield return new Vector2(d.X, -d.Y);
            yield return new Vector2(-d.X, -d.Y);
        }
    }
}

/// <summary>Opacity, interaction and raycast blocking for a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and the raycasts of its children to its rectangle.</summary>
public sealed class RectMask2D : Component { }

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>A root of UI drawing. Canvases draw in sort order; at the top level a canvas covers the design screen.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public bool overrideSorting;
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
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

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>Presents the canvases; its viewport rectangle (fractions of the window) is where the game is drawn.</summary>
public sealed class Camera : Component
{
    public Rect rect = new(0, 0, 1, 1);
    public Color backgroundColor = Color.black;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    protected internal override void OnEnable() => EngineContext.Current.Cameras.Add(this);
    protected internal override void OnDisable() => EngineContext.Current.Cameras.Remove(this);

    /// <summary>The enabled camera tagged MainCamera, else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var cam in EngineContext.Current.Cameras)
            {
                if (cam.gameObject.tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>The viewport in window pixels (y down) for a window size.</summary>
    public Rect PixelRect(float windowWidth, float windowHeight)
        => new(rect.x * windowWidth, (1 - rect.y - rect.height) * windowHeight, rect.width * windowWidth, rect.height * windowHeight);
}
