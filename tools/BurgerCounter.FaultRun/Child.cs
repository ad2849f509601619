using BurgerCounter.Client;
using BurgerCounter.Desktop;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.Scenes;

namespace BurgerCounter.FaultRun;

/// <summary>
/// The player the fault run kills: the game, headless, on the data folder with its embedded service, as the
/// program sets them up. It signs in as a guest, plays stage 1 with the play bot again and again (each win
/// credits gold and a star and saves), and saves in between plays too. Each time the saved snapshot grows
/// it prints "confirmed GOLD STARS BURGERS": the service has answered that save, so it must survive.
/// </summary>
public static class Child
{
    public const string AccountPrefix = "account ";

    public static int Run(string dataDir)
    {
        // The run holds the other end of standard input: when it is gone, so is the reason to play on.
        new Thread(() =>
        {
            while (Console.In.Read() >= 0) { }
            Environment.Exit(4);
        }) { IsBackground = true }.Start();
        var platform = new Platform();
        using var entered = platform.Enter();
        Log.ConsoleEnabled = false;
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "data");
        var folder = AppFolder.Open(dataDir, contentRoot);
        using var backend = BackendSetup.Embedded(folder, contentRoot);
        using var host = new HeadlessHost(contentRoot, platform: platform);
        host.Context.Services.Set<IBackendConnector>(backend);
        GameBoot.Register(host.Context);
        DevPlay.StageToPlay = 1;
        SceneManager.LoadScene(DevPlay.SceneName);
        var driver = new UiDriver(host) { RealTimeLimit = TimeSpan.FromMinutes(10) };
        var last = Progress.None;
        string? account = null;
        void Report()
        {
            if (account == null && UserManager.Ins.userIndate.Length > 0)
            {
                account = UserManager.Ins.userIndate;
                Console.Out.WriteLine(AccountPrefix + account);
            }
            var now = Snapshot();
            if (now == last || !now.Covers(last)) return;
            last = now;
            Console.Out.WriteLine(now.ToLine());
            Console.Out.Flush();
        }
        BackendManager.Ins.gameObject.AddComponent<SaveOften>();
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        for (int play = 0; ; play++)
        {
            if (!driver.WaitUntil(() => { Report(); return GameObject.FindObjectOfType<GameManager>() is { isGameEnd: false }; }, 120, "a play"))
            {
                Console.Error.WriteLine("no play started: " + (BackendManager.Ins.StartProblem?.Message ?? "see the log"));
                return 3;
            }
            new PlayBot(driver, 0.25f).Play(300);
            // The result shows a second after the end; its save and the general save in between plays.
            driver.Wait(1.5);
            BackendManager.Ins.SaveData();
            host.Frames(2);
            Report();
            var user = UserManager.Ins;
            user.playStage = 1;
            user.useItemIDs = new List<int>();
            LoadManager.LoadScene(ESceneType.Game, ESceneType.Main);
        }
    }

    /// <summary>What the service holds as far as the game knows: the snapshot of the last answered save.</summary>
    private static Progress Snapshot()
    {
        var b = BackendManager.Ins;
        return Progress.FromRows(b.SnapshotRecord(EGameData.GoodsInfo).FormatJsonData(), b.SnapshotRecord(EGameData.StageData).FormatJsonData(),
            b.SnapshotRecord(EGameData.CollectionType).FormatJsonData());
    }
}
