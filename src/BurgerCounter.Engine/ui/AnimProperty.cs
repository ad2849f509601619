/*
 * Selects which part of a target object Animator.Apply writes.
 */
namespace BurgerCounter.Engine.UI;

public enum AnimProperty { Scale, ScaleX, ScaleY, PositionX, PositionY, Alpha, Active }
