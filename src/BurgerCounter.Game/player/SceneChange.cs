namespace BurgerCounter.Game.Player;

/// <summary>
/// Every scene change after start-up: remembers where the player came from and passes through the loading scene,
/// whose controller (LoadManager) then loads the next one. Screens and the play change scenes here, without knowing
/// the scenes' controllers.
/// </summary>
public static class SceneChange
{
    public const string LoadingScene = "Loading";

    public static void To(ESceneType next, ESceneType from)
    {
        var run = RunState.Current;
        run.nextScene = next;
        run.beforeScene = from;
        UserManager.Ins.currentScene = next;
        Time.timeScale = 1;
        SceneManager.LoadScene(LoadingScene);
        AudioManager.Ins.PlayBGM(EAudioBGM.None);
    }
}
