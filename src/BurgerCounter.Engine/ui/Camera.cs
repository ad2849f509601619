namespace BurgerCounter.Engine.UI;

/// <summary>Presents the canvases; its viewport rectangle (fractions of the window) is where the game is drawn.</summary>
public sealed class Camera : Component
{
    public Rect rect = new(0, 0, 1, 1);
    public Color backgroundColor = Color.black;

    protected internal override void OnEnable() => gameObject.context.Cameras.Add(this);
    protected internal override void OnDisable() => gameObject.context.Cameras.Remove(this);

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
