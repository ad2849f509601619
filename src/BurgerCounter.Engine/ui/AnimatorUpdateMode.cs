/*
 * Chooses whether Animator.Update advances by scaled or unscaled frame time.
 */
namespace BurgerCounter.Engine.UI;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
