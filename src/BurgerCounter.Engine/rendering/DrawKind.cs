/*
 * Tags a recorded DrawCommand with the kind of drawing call behind it.
 */
namespace BurgerCounter.Engine;

public enum DrawKind { Rect, Gradient, RoundedRect, StrokeRoundedRect, Circle, Ellipse, Ring, Polygon, Line, Text, Sprite }
