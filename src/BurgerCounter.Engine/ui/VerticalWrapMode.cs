/*
 * Chooses whether Text drops lines beyond its height or draws them.
 */
namespace BurgerCounter.Engine.UI;

public enum VerticalWrapMode { Truncate, Overflow }
