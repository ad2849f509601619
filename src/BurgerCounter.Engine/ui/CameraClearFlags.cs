/*
 * Three clearing choices for a camera; SolidColor is the zero value.
 */
namespace BurgerCounter.Engine.UI;

public enum CameraClearFlags { SolidColor, Depth, Nothing }
