namespace BurgerCounter.Engine.UI;

/// <summary>A graphic whose look follows its control's state without losing its own colour.</summary>
public interface ITintable
{
    Color Tint { set; }
}
