namespace BurgerCounter.Game.UI;

/// <summary>
/// Shapes the camera for the screen: tall phones keep the bottom edge and leave a third of the shortfall empty at
/// the top; wide screens are centred. On the desktop the camera's viewport is the part of the window that the
/// canvas is drawn into, so it follows the window whenever its size changes (a scene opened in a landscape window
/// fills a portrait one again once the window turns).
/// </summary>
public sealed class CamaraScape : Component
{
    [NonSerialized] private int width, height;

    protected override void OnEnable() => Fit();

    protected override void Update()
    {
        if (Screen.width != width || Screen.height != height) Fit();
    }

    private void Fit()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        width = Screen.width;
        height = Screen.height;
        cam.rect = Viewport(width, height);
    }

    public static Rect Viewport(int width, int height)
    {
        float a = width / (float)Math.Max(1, height) / 0.5625f;
        return a < 1 ? new Rect(0, 0, 1, a + 2 * (1 - a) / 3) : new Rect((1 - 1 / a) / 2, 0, 1 / a, 1);
    }
}
