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
        var p = Dialogs.Message(JsonManager.Ins.GetString(GameStrings.Maintenance), GameStrings.Quit);
        p.subjectYes.Subscribe(_ => Application.Quit());
        p.Show();
        Observable.Timer(TimeSpan.FromSeconds(10), EngineContext.Current.RealTime).Subscribe(_ => Application.Quit());
    }
}
