/*
 * Passes static calls to the current engine context's SceneRegistry, which only notes a load here
 * and carries it out in ProcessLoads.
 */
namespace BurgerCounter.Engine;

/// <summary>The usual static face of scene loading.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => EngineContext.Current.Scenes.RequestLoad(name);
    public static AsyncOperation LoadSceneAsync(string name) => EngineContext.Current.Scenes.RequestLoadAsync(name);
    public static Scene GetActiveScene() => EngineContext.Current.Scenes.Active;
}
