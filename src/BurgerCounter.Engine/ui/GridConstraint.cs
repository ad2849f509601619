/*
 * Decides whether width or constraintCount shapes a GridLayoutGroup.
 */
namespace BurgerCounter.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
