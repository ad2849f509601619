/*
 * Pairs a star count with the sprite that StageContent looks up for it.
 */
namespace BurgerCounter.Game.Scenes;

[Serializable]
public sealed class UISpriteStar
{
    public int star;
    public Sprite? sptStar;
}
