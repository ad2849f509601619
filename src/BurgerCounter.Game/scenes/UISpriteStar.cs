using System.Numerics;
using BurgerCounter.Engine;
using BurgerCounter.Engine.UI;
using R3;

namespace BurgerCounter.Game.Scenes;

[Serializable]
public sealed class UISpriteStar
{
    public int star;
    public Sprite? sptStar;
}
