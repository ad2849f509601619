/*
 * Numbers the text languages; a default-initialised value is KR, not None.
 */
namespace BurgerCounter.Game.Data;

public enum ELanguage { None = -1, KR = 0, EN = 1 }
