namespace BurgerCounter.Engine;

/// <summary>Marks shared, immutable content (sprites, clips, animation clips): copies keep the same reference.</summary>
public interface IAsset { }
