namespace BurgerCounter.Game.Audio;

/// <summary>Every sound effect and music loop that the synthesiser provides, by resource path.</summary>
public static class SoundCatalog
{
    public static readonly string[] EffectPaths =
    {
        "Audio/BackClick", "Audio/Click", "Audio/Fever", "Audio/Ready", "Audio/Go", "Audio/Endgame", "Audio/HurryUp",
        "Audio/Timeover", "Audio/TimeSecond", "Audio/CardOpen",
        "Audio/Combo1", "Audio/Combo2", "Audio/Combo3", "Audio/Combo4", "Audio/Combo5", "Audio/Combo6",
    };

    public static readonly string[] MusicPaths = { "Audio/Main", "Audio/Game" };

    public static readonly string[] AudioPaths = EffectPaths.Concat(MusicPaths).ToArray();

    /// <summary>Registers every clip; each is synthesised on its first load.</summary>
    public static void Register(ResourceRegistry r)
    {
        SoundArt.Register(r);
        MusicArt.Register(r);
    }
}
