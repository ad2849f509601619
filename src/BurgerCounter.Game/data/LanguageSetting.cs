namespace BurgerCounter.Game.Data;

/// <summary>The text language, kept in the local preference "Language"; on first read the device language decides and is stored.</summary>
public static class LanguageSetting
{
    public const string Key = "Language";

    public static ELanguage Current
    {
        get
        {
            int stored = PlayerPrefs.GetInt(Key, (int)ELanguage.None);
            if (stored == (int)ELanguage.None)
            {
                var chosen = Application.systemLanguage == SystemLanguage.Korean ? ELanguage.KR : ELanguage.EN;
                PlayerPrefs.SetInt(Key, (int)chosen);
                return chosen;
            }
            return Enum.IsDefined((ELanguage)stored) && stored != (int)ELanguage.None ? (ELanguage)stored : ELanguage.EN;
        }
        set => PlayerPrefs.SetInt(Key, (int)value);
    }
}
