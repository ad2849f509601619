/*
 * Names six easing curves; Linear is zero, hence the default.
 */
namespace BurgerCounter.Engine.UI;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, Step }
