/*
 * Axis along which a Filled Image is cut by fillAmount.
 */
namespace BurgerCounter.Engine.UI;

public enum FillMethod { Horizontal, Vertical }
