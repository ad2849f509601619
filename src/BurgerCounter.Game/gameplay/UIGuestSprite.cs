/*
 * Ties a guest number to the picture that guest is drawn with.
 */
namespace BurgerCounter.Game.Gameplay;

[Serializable]
public sealed class UIGuestSprite
{
    public int guestNumber;
    public Sprite? sptGuest;
}
