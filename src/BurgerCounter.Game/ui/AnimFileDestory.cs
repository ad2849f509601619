namespace BurgerCounter.Game.UI;

/// <summary>Ends a one-shot animation's object: the clip calls OnAnimEnd at its end.</summary>
public sealed class AnimFileDestory : Component
{
    public bool isDestroy;
    public bool isSetActive;
    public bool isAnimEnd;

    public void OnAnimEnd()
    {
        if (isSetActive) gameObject.SetActive(false);
        if (isDestroy) Destroy(gameObject);
        isAnimEnd = true;
    }
}
