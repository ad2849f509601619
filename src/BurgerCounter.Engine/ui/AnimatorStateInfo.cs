/*
 * Describes a clip's playback as an immutable value; IsName compares names exactly, including
 * case.
 */
namespace BurgerCounter.Engine.UI;

public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}
