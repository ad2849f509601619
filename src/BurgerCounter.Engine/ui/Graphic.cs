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

    /// <summary>Draws into a screen rectangle (design units, y down) with an extra opacity.</summary>
    protected internal abstract void Render(IRenderer renderer, Rect screenRect, float alpha, Color? solid);

    public void SetAlpha(float a) => color = color.WithAlpha(a);
}
