/*
 * Pairs a star count with the sprite UISpecialStage.GetStar returns for it.
 */
namespace BurgerCounter.Game.Screens.Stage;

[Serializable]
public sealed class UISpriteStar
{
    public int star;
    public Sprite? sptStar;
}
