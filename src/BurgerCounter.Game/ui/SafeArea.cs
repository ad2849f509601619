/*
 * Turns the screen's safe area from pixels into anchor fractions once, in Awake, so a later change
 * of the screen is not followed.
 */
namespace BurgerCounter.Game.UI;

/// <summary>Fits its rectangle to the device's safe area, by anchors, when it wakes.</summary>
public sealed class SafeArea : Component
{
    [NonSerialized] public RectTransform? _rectTransform;
    public Rect _safeArea;
    public Vector2 _minAnchor;
    public Vector2 _maxAnchor;

    protected override void Awake()
    {
        _rectTransform = transform;
        _safeArea = Screen.safeArea;
        // At least 1, so the divisions below never divide by zero.
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        _minAnchor = new Vector2(_safeArea.x / w, _safeArea.y / h);
        // On a screen 1000 wide, a safe area at x 50 with width 900 gives anchors 0.05 and 0.95.
        _maxAnchor = new Vector2((_safeArea.x + _safeArea.width) / w, (_safeArea.y + _safeArea.height) / h);
        _rectTransform.anchorMin = _minAnchor;
        _rectTransform.anchorMax = _maxAnchor;
    }
}
