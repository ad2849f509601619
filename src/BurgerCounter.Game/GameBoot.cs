/*
 * Prepares the engine to run the game by setting the static Application identity, then filling the
 * resource, service and scene registries of one EngineContext. Register runs in a fixed sequence:
 * identity, art, sound, text, the feedback service, templates and scenes, and only then the
 * persistent objects and display options. Scenes are stored by name with their builders, and
 * FirstScene gives one of those names.
 */
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Scenes;
using BurgerCounter.Game.Screens.Meta;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game;

/// <summary>Fills the engine's registries with the game's art, templates and scenes.</summary>
public static class GameBoot
{
    /// <summary>
    /// Must stay a name that Register adds to the scene registry.
    /// </summary>
    public static string FirstScene => LogoManager.SceneName;

    /// <summary>Tells the engine the game's name, package and data folder; hosts call it before opening the data folder.</summary>
    public static void Describe()
    {
        Application.productName = "Burger Counter";
        Application.identifier = "com.burgercounter.game";
        Application.dataFolderName = "burgercounter";
    }

    public static void Register(EngineContext ctx)
    {
        // Repeating this after a host's own call is harmless, since it assigns the same constants
        // again.
        Describe();
        UiArt.Register(ctx.Resources);
        ArtCatalog.Register(ctx.Resources);
        SoundCatalog.Register(ctx.Resources);
        ctx.Resources.RegisterText(JsonManager.StringResource, "strings/StringJson.json");
        // What the backend reports reaches the player through one presenter.
        ctx.Services.Set<Backend.IBackendFeedback>(new ErrorPresenter());
        PopupTemplates.RegisterStandard(ctx.Resources);
        ctx.Resources.RegisterTemplate(TouchEffects.TemplatePath, TouchEffectManager.EffectTemplate);
        ctx.Scenes.Register(StartScene.SceneName, StartScene.Build);
        ctx.Scenes.Register(ArtSheet.SceneName, ArtSheet.Build);
        ctx.Scenes.Register(GalleryScene.SceneName, GalleryScene.Build);
        ctx.Scenes.Register(LoadManager.SceneName, LoadManager.Build);
        ctx.Scenes.Register(GameScene.SceneName, GameScene.Build);
        ctx.Scenes.Register(DevPlay.SceneName, DevPlay.Build);
        ctx.Scenes.Register(ReplayStart.SceneName, ReplayStart.Build);
        // Unlike the other scenes, this one takes its name and its builder from different classes.
        ctx.Scenes.Register(MainManager.SceneName, MainScene.Build);
        ctx.Scenes.Register(LogoManager.SceneName, LogoManager.Build);
        ctx.Scenes.Register(LoginManager.SceneName, LoginManager.Build);
        StagePopups.Register(ctx.Resources);
        MetaPopups.Register(ctx.Resources);
        // These calls take no context and follow the registrations, so templates and sprites can
        // already be found by path.
        TouchEffects.CreatePersistent();
        HotKeys.CreatePersistent();
        TooltipManager.CreatePersistent();
        DisplayOptions.Apply();
    }
}
