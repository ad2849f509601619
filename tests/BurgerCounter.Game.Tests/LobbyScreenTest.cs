using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>A signed-in guest in the lobby against the embedded service, with helpers for the lobby's screens.</summary>
public abstract class LobbyScreenTest : GameplayTest
{
    protected const string Bottom = "Popup_Bottom(Clone)/";
    private readonly LogLines log;
    private readonly Action<string> previousOpener;

    protected LobbyScreenTest(string nickname = "ChefKim") : base(withBackend: true)
    {
        log = new LogLines();
        previousOpener = Application.UrlOpener;
        Application.UrlOpener = _ => { };
        Backend.Settings.Override("AdSeconds", "0");
        DevPlay.StageToPlay = 0;
        SceneManager.LoadScene(DevPlay.SceneName);
        WaitForLobby();
        // A fresh player's first lobby opens the attendance board; day 1 is taken so the lobby is clear.
        Driver.Tap("Popup_Bottom(Clone)/PopupBoxAttendance(Clone)/Panel/Day1/btReward");
        Driver.Key("esc");
        Host.Frames(2);
        Assert.Equal(0, PopupBox.Ins.GetPopupCount());
        if (nickname.Length > 0)
        {
            Backend.NickNameCreate(nickname);
            Settle();
        }
    }

    public override void Dispose()
    {
        log.Dispose();
        Application.UrlOpener = previousOpener;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected BackendManager Backend => BackendManager.Ins;
    protected UserManager User => UserManager.Ins;
    protected static string Key => OperatorKey;

    protected bool Logged(string line) => log.Contains(line);
    protected bool LoggedStart(string start) => log.AnyStartsWith(start);

    private static bool InLobby => SceneManager.GetActiveScene().name == MainManager.SceneName && GameObject.Find("Canvas") != null;

    /// <summary>Waits for the lobby frame by frame, letting every queued call finish before each frame.</summary>
    protected void WaitForLobby()
    {
        for (int i = 0; i < 900 && !InLobby; i++)
        {
            if (Backend.Client != null) Backend.Flush();
            Host.Frames(1);
        }
        Assert.True(InLobby, "the lobby never opened");
        Host.Frames(3);
    }

    /// <summary>Delivers every reply whose call is queued, over a few frames.</summary>
    protected void Settle()
    {
        for (int i = 0; i < 6; i++)
        {
            Backend.Flush();
            Host.Frames(1);
        }
    }

    protected T OpenFromLobby<T>(string button) where T : PopupBoxBase
    {
        Driver.Tap("Main/Canvas/" + button);
        Settle();
        return Top<T>();
    }

    protected T Top<T>() where T : PopupBoxBase
    {
        Assert.True(Driver.WaitUntil(() => PopupBox.Ins.Top<T>() != null, 5), $"{typeof(T).Name} did not open");
        return PopupBox.Ins.Top<T>()!;
    }


    protected bool LoadingShown => User.loadingObject.IsAlive();

    /// <summary>The goods as the service holds them, read with the player's own session.</summary>
    protected long SavedGoods(string column) => (long)TypedCells.FlattenRows(Backend.Client!.GetMyRows("GoodsInfo", 10).Body).Single()![column]!;
}
