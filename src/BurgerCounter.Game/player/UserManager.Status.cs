using System.Collections;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Player;

public sealed partial class UserManager
{
    public const float StatusWatchSeconds = 60f;
    [NonSerialized] private Coroutine? statusWatch;
    [NonSerialized] private IDisposable? statusReaction;

    /// <summary>Asks for the service's status every 60 seconds of real time, for as long as the manager exists.</summary>
    public void ServerStatusCheck()
    {
        if (statusWatch != null) StopCoroutine(statusWatch);
        statusWatch = StartCoroutine(StatusWatch());
    }

    private IEnumerator StatusWatch()
    {
        var wait = new WaitForSecondsRealtime(StatusWatchSeconds);
        while (true)
        {
            yield return wait;
            BackendManager.Ins.GetServerStatus();
        }
    }

    /// <summary>On maintenance (or a failed status query) the player is told and the app quits.</summary>
    public void ServerStatusCheckSubject()
    {
        statusReaction?.Dispose();
        statusReaction = BackendManager.Ins.OnGetServerStatus.Where(running => !running).Subscribe(_ => ShowMaintenanceAndQuit()).AddTo(this);
    }

    public static void ShowMaintenanceAndQuit()
    {
        var p = new PopupBoxYesParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            isNoTouch = true,
            Title = JsonManager.Ins.GetString(3),
            Desc = JsonManager.Ins.GetString(146),
            btYesName = JsonManager.Ins.GetString(4),
        };
        p.subjectYes.Subscribe(_ => Application.Quit());
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
        Observable.Timer(TimeSpan.FromSeconds(10), EngineContext.Current.RealTime).Subscribe(_ => Application.Quit());
    }
}
