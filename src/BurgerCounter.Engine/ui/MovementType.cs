/*
 * Lists three movement types; Unrestricted, the first, is the default value.
 */
namespace BurgerCounter.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }
