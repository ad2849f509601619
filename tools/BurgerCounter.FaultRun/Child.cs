using System.Globalization;
using BurgerCounter.Client;
using BurgerCounter.Desktop;
using BurgerCounter.Engine;
using BurgerCounter.Game;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Dev;
using BurgerCounter.Game.Gameplay;
using BurgerCounter.Game.Player;
using BurgerCounter.Game.Scenes;
using BurgerCounter.Game.Screens.Meta;
using BurgerCounter.Game.Screens.Stage;
using BurgerCounter.Game.Services;
using BurgerCounter.Game.UI;
using BurgerCounter.Service;

namespace BurgerCounter.FaultRun;

/// <summary>
/// The player the fault run kills: the game, headless, on the data folder with its embedded service, as the
/// program sets them up. Through the real start (logo, terms, sign-in, nickname, lobby) it plays stage 1 with
/// the play bot, claims the attendance board, daily quests and achievements, buys a diamond pack on the store
/// sheet and a booster for gold, and lets days pass; through the direct-play shortcut it plays stage 1 again and
/// again. It answers every dialog the way a player who wants their account back would (Retry, Restore, OK) and
/// prints what it was told. Every save is printed by <see cref="RecordingTransport"/>; "account INDATE" names
/// the account it plays; "played" follows each finished play; "stuck WHAT" means it could not go on.
/// </summary>
public static class Child
{
    public const string AccountPrefix = "account ";
    public const string ToldPrefix = "told ";
    public const string ClockPrefix = "clock ";
    public const string Played = "played";
    public const string StuckPrefix = "stuck ";

    /// <summary>While this file is in the data folder, the full-disk run's service finds the disk full.</summary>
    public const string FullDiskFlag = "fault-run.disk-full";

    /// <summary>As the number of plays: stop once the lobby is open and every save has been answered.</summary>
    public const int StopAtLobby = -1;

    /// <summary>The game seconds with nothing to do after which the player counts as stuck.</summary>
    private const double StuckAfter = 90;

    private const string Bottom = "Popup_Bottom(Clone)/";
    private const string Lobby = "Main/Canvas/";
    private const string Auth = "Login/Canvas/AuthGroup/btAuthGuest";
    private const string Nickname = "Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel/";
    private const string Shop = Bottom + "PopupBoxShop(Clone)/Panel/";
    private const string Sheet = "StoreSheet/Sheet/btBuy";
    private const string AdClose = "AdOverlay/Card/btClose";

    /// <param name="login">true: the real start and the lobby; false: the direct-play shortcut.</param>
    /// <param name="plays">Stop (exit 0) after this many finished plays; 0: play until killed.</param>
    /// <param name="fullDisk">The service's writes find the disk full while <see cref="FullDiskFlag"/> is in the folder.</param>
    /// <param name="buy">The first lobby action buys a diamond pack on the store sheet.</param>
    public static int Run(string dataDir, bool login, int seed, double clockMinutes, int plays, bool fullDisk = false, bool buy = false)
    {
        // The run holds the other end of standard input: when it is gone, so is the reason to play on.
        new Thread(() =>
        {
            while (Console.In.Read() >= 0) { }
            Environment.Exit(4);
        }) { IsBackground = true }.Start();
        var platform = new Platform();
        using var entered = platform.Enter();
        // The game's log goes to its file; BURGERCOUNTER_FAULTRUN_LOG=1 shows it on standard error as well.
        Log.ConsoleEnabled = Environment.GetEnvironmentVariable("BURGERCOUNTER_FAULTRUN_LOG") == "1";
        DeviceClock.Offset = TimeSpan.FromMinutes(clockMinutes);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "data");
        var folder = AppFolder.Open(dataDir, contentRoot);
        // The advertisement after a result closes at once; the run is about saves, not waiting.
        folder.Settings.Override("AdSeconds", "0");
        // A full disk as the service meets it: each write transaction fails as SQLite's does ("database or disk is full").
        // The game's own small files are written as usual; a real full disk would refuse those too.
        Func<Exception?>? full = fullDisk
            ? () => File.Exists(Path.Combine(dataDir, FullDiskFlag)) ? new Microsoft.Data.Sqlite.SqliteException("SQLite Error 13: 'database or disk is full'.", 13) : null
            : null;
        using var backend = new EmbeddedBackend(() => BackendSetup.Options(folder.Settings, folder.Path, contentRoot, writeFault: full));
        using var host = new HeadlessHost(contentRoot, platform: platform);
        host.Context.Services.Set<IBackendConnector>(backend);
        GameBoot.Register(host.Context);
        BackendManager.Ins.WrapTransport = t => new RecordingTransport(t, Console.Out);
        var driver = new UiDriver(host) { RealTimeLimit = TimeSpan.FromMinutes(10) };
        var player = new Player(driver, new Random(seed), login, plays, buy);
        if (login) SceneManager.LoadScene(GameBoot.FirstScene);
        else
        {
            DevPlay.StageToPlay = 1;
            SceneManager.LoadScene(DevPlay.SceneName);
        }
        BackendManager.Ins.gameObject.AddComponent<SaveOften>();
        Print("started");
        return player.Run();
    }

    private static void Print(string line)
    {
        lock (Console.Out)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }

    private sealed class Player(UiDriver d, Random random, bool login, int plays, bool buyFirst)
    {
        private readonly HashSet<PopupBoxNotifiObjects> toastsSeen = [];
        private string? account;
        private string? lastQuestion;
        private int sameQuestion;
        private int played;
        // The shortcut's play has ended and the next one is due (a new Game scene counts as ended until it starts).
        private bool playEnded;

        public int Run()
        {
            double idle = 0;
            while (true)
            {
                Observe();
                // Through the login the player ends in the lobby, where the notices kept for it are shown.
                if (plays > 0 && played >= plays && (!login || InLobbyAwhile())) return 0;
                if (plays == StopAtLobby && InLobby() && Settled()) return 0;
                bool acted;
                try
                {
                    acted = Step();
                }
                catch (DriverException e)
                {
                    // Something covered what the player meant to tap: look again.
                    Console.Error.WriteLine("fault run player: " + e.Message);
                    acted = false;
                }
                if (acted)
                {
                    idle = 0;
                    continue;
                }
                d.Wait(0.25);
                idle += 0.25;
                // A popup the player has no answer for is closed as the back key would.
                if (idle % 5 == 0 && PopupBox.Ins.BlockingCount() > 0) d.Key("escape");
                if (idle < StuckAfter) continue;
                var seen = d.Dump("/", 2).ToJsonString();
                Print(StuckPrefix + $"nothing to do for {StuckAfter} s in {SceneManager.GetActiveScene().name}: {seen[..Math.Min(400, seen.Length)]}");
                return 3;
            }
        }

        /// <summary>Prints the account once it is known and every toast once.</summary>
        private void Observe()
        {
            var inDate = UserManager.Ins.userIndate;
            if (inDate.Length > 0 && inDate != account)
            {
                account = inDate;
                Print(AccountPrefix + inDate);
            }
            foreach (var toast in GameObject.FindObjectsOfType<PopupBoxNotifiObjects>())
                if (toast.Notice_Text?.text is { Length: > 0 } text && toastsSeen.Add(toast)) Print(ToldPrefix + OneLine(text));
        }

        private bool Active(string path) => d.TryFind(path) is { activeInHierarchy: true };

        private bool TapIf(string path)
        {
            if (!Active(path)) return false;
            d.Tap(path);
            d.Frames(2);
            return true;
        }

        /// <summary>One thing a player would do now; false when there is nothing to do but wait.</summary>
        private bool Step()
        {
            var popups = PopupBox.Ins;
            if (popups.Top<PopupBoxYesNo>() is { } question && question.desc?.text is { } asked && !Active(Shop + "btClose"))
            {
                Print(ToldPrefix + "asked: " + OneLine(asked));
                sameQuestion = asked == lastQuestion ? sameQuestion + 1 : 0;
                lastQuestion = asked;
                // Retry, Restore: what a player who wants the account back taps; a question that keeps coming gets the other answer.
                d.Tap(UiDriver.PathOf(question.gameObject) + (sameQuestion < 3 ? "/Panel/btYes" : "/Panel/btNo"));
                d.Frames(3);
                return true;
            }
            if (popups.Top<PopupBoxYes>() is { } notice && notice.desc?.text is { } told)
            {
                Print(ToldPrefix + OneLine(told));
                d.Tap(UiDriver.PathOf(notice.gameObject) + "/Panel/btYes");
                d.Frames(3);
                return true;
            }
            var scene = SceneManager.GetActiveScene().name;
            if (TapIf(Bottom + "PopupBoxToS(Clone)/Panel/btAgree")) return true;
            if (scene == LogoManager.SceneName) return TapIf("Logo/Canvas/Backdrop");
            if (TapIf(Auth)) return true;
            if (Active(Nickname + "btApply"))
            {
                d.Type(Nickname + "inputFieldNickName", "Fault" + random.Next(10000, 99999).ToString(CultureInfo.InvariantCulture));
                d.Tap(Nickname + "btApply");
                d.Wait(0.5);
                return true;
            }
            if (TapIf(Sheet) || TapIf(AdClose)) return true;
            if (!login && ((scene == GameScene.SceneName && playEnded) || scene == MainManager.SceneName))
            {
                playEnded = false;
                // The shortcut plays again straight away, without the result or the lobby.
                var user = UserManager.Ins;
                user.playStage = 1;
                user.useItemIDs = [];
                SceneChange.To(ESceneType.Game, ESceneType.Main);
                d.Frames(3);
                return true;
            }
            if (TapIf(Bottom + "PopupBoxGameResultWin(Clone)/Panel/btClose") || TapIf(Bottom + "PopupBoxGameResultFail(Clone)/Panel/btClose"))
            {
                AfterPlay();
                return true;
            }
            if (popups.Top<PopupBoxTicketNone>() != null)
            {
                // Out of tickets: close the shortage and let a day pass, as a player coming back tomorrow.
                d.Key("escape");
                d.Frames(3);
                NextDay();
                return true;
            }
            if (popups.Top<PopupBoxAttendance>() is { } board)
            {
                if (plays != StopAtLobby) return Claim(board);
                d.Key("escape");
                d.Frames(3);
                return true;
            }
            if (GameObject.FindObjectOfType<GameManager>() is { isGameEnd: false })
            {
                new PlayBot(d, 0.25f).Play(300);
                d.Wait(1.5);
                if (!login) AfterPlay();
                return true;
            }
            if (login && plays != StopAtLobby && scene == MainManager.SceneName && Active(Lobby + "TopUI") && popups.BlockingCount() == 0) return LobbyAction();
            return false;
        }

        private static bool InLobby() => SceneManager.GetActiveScene().name == MainManager.SceneName && PopupBox.Ins.BlockingCount() == 0
            && GameObject.Find("Canvas")?.GetComponent<MainManager>() != null;

        /// <summary>In the lobby with nothing open, and still so a second later (a kept notice follows the one before it).</summary>
        private bool InLobbyAwhile()
        {
            if (!InLobby()) return false;
            d.Wait(1);
            return InLobby();
        }

        /// <summary>Waits a moment of game time for the saves the lobby started, then asks the queue whether all are answered.</summary>
        private bool Settled()
        {
            d.Wait(2);
            BackendManager.Ins.Flush();
            d.Frames(3);
            return BackendManager.Ins.Client is not { Queue.PendingCount: > 0 } && PopupBox.Ins.BlockingCount() == 0;
        }

        private void AfterPlay()
        {
            playEnded = true;
            BackendManager.Ins.SaveData();
            d.Frames(2);
            played++;
            Print(Played);
        }

        private bool Claim(PopupBoxAttendance board)
        {
            var panel = UiDriver.PathOf(board.gameObject) + "/Panel/";
            for (int day = 1; day <= 7; day++)
                if (Active($"{panel}Day{day}/btReward") && !Active($"{panel}Day{day}/btReward/objDisableButton") && !Active($"{panel}Day{day}/objAttendDone"))
                {
                    d.Tap($"{panel}Day{day}/btReward");
                    d.Frames(2);
                    break;
                }
            d.Key("escape");
            d.Frames(3);
            return true;
        }

        private bool LobbyAction()
        {
            var gold = UserManager.Ins.goodsInfo._Gold;
            if (buyFirst)
            {
                buyFirst = false;
                return Buy(Lobby + "TopUI/Dia/btPlus", Shop + "svShop/Viewport/Content/Goods11/btBuy");
            }
            switch (random.Next(10))
            {
                case 0 when Active(Lobby + "btDailyQuest/imgNotify"):
                    return ClaimAll(Lobby + "btDailyQuest", Enumerable.Range(1, 6).Select(i => $"{Bottom}PopupBoxDailyQuest(Clone)/Panel/Quest{i}/btReward"));
                case 1 when Active(Lobby + "btAchieve/imgNotify"):
                    return ClaimAll(Lobby + "btAchieve", Enumerable.Range(1, 60).Select(i => $"{Bottom}PopupBoxAchieve(Clone)/Panel/svAchieve/Viewport/Content/Achieve{i}/btReward"));
                case 2:
                    return Buy(Lobby + "TopUI/Dia/btPlus", Shop + "svShop/Viewport/Content/Goods11/btBuy");
                case 3 when gold >= 1500:
                    return Buy(Lobby + "TopUI/Gold/btPlus", Shop + "svShop/Viewport/Content/Goods31/btBuy", Shop + "Tabs/btItems");
                case 4:
                    NextDay();
                    return true;
                default:
                    return Enter();
            }
        }

        private bool Enter()
        {
            if (!TapIf(Lobby + "StageMap/Viewport/Content/Stage1/btStage")) return false;
            d.Wait(0.5);
            return TapIf(Bottom + "PopupBoxReadyStage(Clone)/Panel/btEnter") || true;
        }

        private bool ClaimAll(string button, IEnumerable<string> rewards)
        {
            if (!TapIf(button)) return false;
            d.Wait(0.5);
            foreach (var reward in rewards)
                if (d.TryFind(reward) is { activeInHierarchy: true } && d.IsInteractable(reward))
                {
                    d.Tap(reward);
                    d.Frames(2);
                }
            d.Key("escape");
            d.Frames(3);
            return true;
        }

        private bool Buy(string open, string goods, string? tab = null)
        {
            if (!TapIf(open)) return false;
            d.Wait(0.5);
            if (tab != null) TapIf(tab);
            d.Frames(2);
            if (d.TryFind(goods) is { activeInHierarchy: true } && d.IsInteractable(goods))
            {
                d.Tap(goods);
                d.Wait(0.5);
                TapIf(Sheet);
                TapIf("Popup_Top(Clone)/PopupBoxYesNo(Clone)/Panel/btYes");
                d.Wait(1.5);
            }
            TapIf(Shop + "btClose");
            d.Frames(3);
            return true;
        }

        /// <summary>A day passes on the device and the service (tickets fill up, the attendance board and quests move on);
        /// the run carries the clock into the next start, so time never goes back.</summary>
        private static void NextDay()
        {
            DeviceClock.Offset += TimeSpan.FromDays(1);
            Print(ClockPrefix + DeviceClock.Offset.TotalMinutes.ToString(CultureInfo.InvariantCulture));
        }

        private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');
    }
}
