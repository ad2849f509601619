using BurgerCounter.Engine;

namespace BurgerCounter.Game;

/// <summary>Fills the engine's registries with the game's art, templates and scenes.</summary>
public static class GameBoot
{
    public static string FirstScene => StartScene.SceneName;

    public static void Register(EngineContext ctx)
    {
        UiArt.Register(ctx.Resources);
        ctx.Scenes.Register(StartScene.SceneName, StartScene.Build);
    }
}
