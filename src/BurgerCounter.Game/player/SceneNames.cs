namespace BurgerCounter.Game.Player;

/// <summary>The registered names of the scenes an <see cref="ESceneType"/> names (scripts' paths begin with them);
/// code reaches them here or through each scene's own <c>SceneName</c>, never by an enum member's name.</summary>
public static class SceneNames
{
    public const string Login = "Login";
    public const string Main = "Main";
    public const string Game = "Game";

    public static string Of(ESceneType scene) => scene switch
    {
        ESceneType.Login => Login,
        ESceneType.Main => Main,
        ESceneType.Game => Game,
        _ => throw new ArgumentOutOfRangeException(nameof(scene), scene, "no such scene"),
    };
}
