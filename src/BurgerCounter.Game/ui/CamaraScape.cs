namespace BurgerCounter.Game.UI;

/// <summary>
/// Shapes the camera for the screen when it becomes active: tall phones keep the bottom edge and leave a
/// third of the shortfall empty at the top; wide screens are centred. On the desktop the camera's viewport is
/// the part of the window that the canvas is drawn into.
/// </summary>
public sealed class CamaraScape : Component
{
    protected override void OnEnable()
    {
        var cam = GetComponent<Camera>();
        if (cam != null) cam.rect = Viewport(Screen.width, Screen.height);
    }

    public static Rect Viewport(int width, int height)
    {
        float a = width / (float)Math.Max(1, height) / 0.5625f;
        return a < 1 ? new Rect(0, 0, 1, a + 2 * (1 - a) / 3) : new Rect((1 - 1 / a) / 2, 0, 1 / a, 1);
    }
}
