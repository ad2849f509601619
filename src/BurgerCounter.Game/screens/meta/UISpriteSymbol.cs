namespace BurgerCounter.Game.Screens.Meta;

/// <summary>The emblem of one rank (the first three places have their own).</summary>
[Serializable]
public sealed class UISpriteSymbol
{
    public int rank;
    public Sprite? sptSymbol;
}
