namespace BurgerCounter.Engine;

/// <summary>The seam to the input device, polled once at the start of every frame.</summary>
public interface IInputSource
{
    InputFrame Poll();
}
