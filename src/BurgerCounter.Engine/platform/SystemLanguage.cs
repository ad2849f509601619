/*
 * Tells apart a fixed set of languages; Unknown is the zero default.
 */
namespace BurgerCounter.Engine;

public enum SystemLanguage { Unknown, English, Korean, Japanese, Chinese, German, French, Spanish, Other }
