namespace BurgerCounter.Engine.UI;

/// <summary>Opacity, interaction and raycast blocking for a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
