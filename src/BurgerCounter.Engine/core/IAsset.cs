namespace BurgerCounter.Engine;

/// <summary>Marks shared, immutable content (sprites, clips, animation clips, the handlers of persistent calls): copies keep the same reference.</summary>
public interface IAsset { }
