/*
 * Pairs a time with a value and an ease, immutably; the ease defaults to linear.
 */
namespace BurgerCounter.Engine.UI;

public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);
