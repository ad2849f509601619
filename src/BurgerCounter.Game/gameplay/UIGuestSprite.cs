using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;

namespace BurgerCounter.Game.Gameplay;

[Serializable]
public sealed class UIGuestSprite
{
    public int guestNumber;
    public Sprite? sptGuest;
}
