/*
 * Lists three render modes; ScreenSpaceOverlay, the first, is the default value.
 */
namespace BurgerCounter.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
