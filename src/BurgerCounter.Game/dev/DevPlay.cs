using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Scenes;

namespace BurgerCounter.Game.Dev;

/// <summary>
/// A development entrance: signs in a local guest, loads the player and opens the Game scene for one stage
/// (or a time-attack mode), skipping the lobby.
/// </summary>
public sealed class DevPlay : Component
{
    public const string SceneName = "DevPlay";

    /// <summary>The stage that the next DevPlay scene opens; 0 opens the lobby.</summary>
    public static int StageToPlay { get => RunState.Current.stageToPlay; set => RunState.Current.stageToPlay = value; }

    public Text? txStatus;
    private int loaded;

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        root.gameObject.SetActive(false);
        UiKit.Image(UiKit.Fill(root, "Backdrop"), "UI/Backdrop", Color.white);
        var ctl = root.gameObject.AddComponent<DevPlay>();
        ctl.txStatus = UiKit.Label(root, "txStatus", JsonManager.Ins.GetString(GameStrings.SigningIn), 30, Palette.Brown, Anchor.Center, Vector2.Zero, new Vector2(480, 80));
        root.gameObject.SetActive(true);
    }

    protected override void Start()
    {
        JsonManager.Ins.LoadJson();
        AudioManager.Ins.Init();
        var backend = BackendManager.Ins;
        backend.InitBackEnd();
        if (StartupProblems.Check(() => SceneManager.LoadScene(SceneName))) return;
        backend.OnBackEndLogin.Take(1).Subscribe(ok =>
        {
            if (!ok) { Status(JsonManager.Ins.GetString(GameStrings.SignInFailed)); return; }
            Status(JsonManager.Ins.GetString(GameStrings.LoadingPlayer));
            backend.GetRankData();
            backend.OnLoadData.Subscribe(OnLoaded).AddTo(this);
            foreach (EGameData t in Enum.GetValues<EGameData>()) backend.LoadData(t, true);
        }).AddTo(this);
        backend.BackEndLogin(EAuthType.GuestAuth);
    }

    private void OnLoaded(bool ok)
    {
        if (!ok) { Status(JsonManager.Ins.GetString(GameStrings.LoadingFailed)); return; }
        if (++loaded < Enum.GetValues<EGameData>().Length) return;
        var user = UserManager.Ins;
        user.OnTicketCheckFirst();
        user.OnAttendDayCheck();
        user.OnDailyQuestCheck();
        user.specialStageData = null;
        user.useItemIDs = new List<int>();
        if (StageToPlay == 0)
        {
            user.playStage = UserManager.SpecialStage;
            SceneChange.To(ESceneType.Main, ESceneType.Login);
            return;
        }
        user.playStage = StageToPlay;
        // A direct play is for looking at and measuring a stage, not for the first-play lessons.
        RunState.Current.skipLessons = true;
        SceneChange.To(ESceneType.Game, ESceneType.Main);
    }

    private void Status(string text)
    {
        if (txStatus != null) txStatus.text = text;
    }
}
