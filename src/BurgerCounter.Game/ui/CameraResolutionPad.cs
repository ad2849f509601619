namespace BurgerCounter.Game.UI;

/// <summary>On tablet-shaped screens, fits the camera to the 9:16 design shape with black bars.</summary>
public sealed class CameraResolutionPad : Component
{
    public bool isEnable;
    public int ScreenSizeX;
    public int ScreenSizeY;

    protected override void Start()
    {
        float r = Screen.width / (float)Math.Max(1, Screen.height);
        isEnable = r > 0.74f && r < 0.86f;
        Fit();
    }

    protected override void Update()
    {
        if (isEnable && (Screen.width != ScreenSizeX || Screen.height != ScreenSizeY)) Fit();
    }

    private void Fit()
    {
        var cam = GetComponent<Camera>();
        if (!isEnable || cam == null) return;
        cam.rect = Viewport(Screen.width, Screen.height);
        cam.backgroundColor = Color.black;
        ScreenSizeX = Screen.width;
        ScreenSizeY = Screen.height;
    }

    /// <summary>The viewport for a screen size: bars above and below when narrower than 9:16, else at the sides.</summary>
    public static Rect Viewport(int width, int height)
    {
        float a = width / (float)Math.Max(1, height) / 0.5625f;
        return a < 1 ? new Rect(0, (1 - a) / 2, 1, a) : new Rect((1 - 1 / a) / 2, 0, 1 / a, 1);
    }
}
