namespace BurgerCounter.Game.UI;

/// <summary>Nine points of a parent rectangle that an element can be anchored to.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
