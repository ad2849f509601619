namespace BurgerCounter.Game.Gameplay;

/// <summary>The way into a replay opened from the command line: the content and the sound come up, then the Game
/// scene plays the replay (<see cref="RunState.watch"/>) without a sign-in; leaving it quits.</summary>
public sealed class ReplayStart : Component
{
    public const string SceneName = "Replay";

    public static void Build(Scene scene)
    {
        var root = UiKit.SceneCanvas("UI/Backdrop");
        root.gameObject.AddComponent<ReplayStart>();
        root.gameObject.SetActive(true);
    }

    protected override void Start()
    {
        JsonManager.Ins.LoadJson();
        AudioManager.Ins.Init();
        if (RunState.Current.watch == null)
        {
            Log.Error("The replay scene opened without a replay to play.");
            Application.Quit();
            return;
        }
        SceneChange.To(ESceneType.Game, ESceneType.Main);
    }
}
