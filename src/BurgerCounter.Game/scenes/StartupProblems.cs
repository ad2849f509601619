using System.Globalization;
using BurgerCounter.Client;
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Scenes;

/// <summary>
/// What the player is told when the start cannot go on as usual: unreadable content, a save database that
/// is missing or damaged, a service that will not start, a damaged sign-in file. Each dialog says what
/// happened and offers what can be done; nothing is replaced or thrown away behind the player's back.
/// </summary>
public static class StartupProblems
{
    /// <summary>Shows the dialog for what stops the start, if anything; true when the start must wait for the
    /// player's choice. <paramref name="again"/> starts the scene over (after a retry, a restore or a new account).</summary>
    public static bool Check(Action again)
    {
        if (JsonManager.Ins.LoadError is { } unreadable)
        {
            Fatal(unreadable);
            return true;
        }
        var backend = BackendManager.Ins;
        if (backend.StartProblem is not { } problem) return false;
        switch (problem.Problem)
        {
            case BackendProblem.ContentInvalid:
                Fatal(problem.Message);
                break;
            case BackendProblem.DatabaseMissing:
                Ask(JsonManager.Ins.Format(GameStrings.DatabaseMissing, problem.Message), 176, again, GameStrings.NewAccount, () => NewAccount(again));
                break;
            case BackendProblem.DatabaseDamaged:
                // The damaged file stays beside the save, so its name is enough.
                AskAfterDamage(Path.GetFileName(problem.Message), again);
                break;
            case BackendProblem.Unreachable:
                AskUnreachable(problem.Message, again);
                break;
            default:
                Ask(JsonManager.Ins.Format(GameStrings.ServiceUnavailable, problem.Message), 176, again, 4, Application.Quit);
                break;
        }
        return true;
    }

    /// <summary>Tells the player once per run that the sign-in file was damaged and what could be read back from it.</summary>
    public static void TellDamagedCredentials(Action then)
    {
        if (SecureStore.DamagedFileSetAside is not { } aside || SecureStore.DamageTold)
        {
            then();
            return;
        }
        SecureStore.DamageTold = true;
        var backend = BackendManager.Ins;
        bool recovered = SecureStore.WasRecovered(SecureGuestIdStore.Key);
        // A guest whose id is gone chooses how to sign in, rather than silently getting a new account.
        if (!recovered && backend.eAuthType == EAuthType.GuestAuth) PlayerPrefs.DeleteKey(backend.strAuthTypeKey);
        Log.Warning("Credential store damaged; the player is told (" + (recovered ? "guest id recovered" : "no guest id recovered") + ")");
        var p = new PopupBoxYesParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            isNoTouch = true,
            Title = JsonManager.Ins.GetString(3),
            Desc = JsonManager.Ins.Format(recovered ? GameStrings.CredentialsRecovered : GameStrings.CredentialsLost, Path.GetFileName(aside)),
            btYesName = JsonManager.Ins.GetString(1),
        };
        p.subjectYes.Subscribe(_ => then());
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }

    private static void AskAfterDamage(string setAside, Action again)
    {
        var recovery = EngineContext.Current.Services.Get<IBackendConnector>() as IBackendRecovery;
        if (recovery?.LatestBackup is not { } taken)
        {
            Ask(JsonManager.Ins.Format(GameStrings.DatabaseDamagedNoBackup, setAside), 176, again, GameStrings.NewAccount, () => NewAccount(again));
            return;
        }
        Ask(JsonManager.Ins.Format(GameStrings.DatabaseDamagedRestore, setAside, When(taken)), GameStrings.Restore, () =>
        {
            try
            {
                var restored = recovery.RestoreLatestBackup();
                Log.Info("Save database restored from the backup of " + When(restored));
                PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
                {
                    canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, NoTouchAlpha = 0, waitTime = 3,
                    NotifiText = JsonManager.Ins.Format(GameStrings.BackupRestored, When(restored)),
                });
            }
            catch (BackendUnavailableException e)
            {
                Log.Error("Restoring the save database failed: " + e.Message);
            }
            again();
        }, 4, Application.Quit);
    }

    /// <summary>The server did not answer (the transport has already tried again with growing waits): Retry starts the
    /// login over, which finds the server once it is back.</summary>
    public static void AskUnreachable(string server, Action again)
    {
        Log.Warning("The server does not answer: " + server);
        Ask(JsonManager.Ins.Format(GameStrings.ServerUnreachable, server), 176, again, 4, Application.Quit);
    }

    private static string When(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    private static void NewAccount(Action again)
    {
        BackendManager.Ins.StartNewAccount();
        again();
    }

    private static void Fatal(string what)
    {
        Log.Error("The game cannot start: " + what);
        var p = new PopupBoxYesParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            isNoTouch = true,
            Title = JsonManager.Ins.GetString(79),
            Desc = JsonManager.Ins.Format(GameStrings.ContentUnreadable, what),
            btYesName = JsonManager.Ins.GetString(4),
        };
        p.subjectYes.Subscribe(_ => Application.Quit());
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }

    private static void Ask(string text, int yes, Action onYes, int no, Action onNo)
    {
        var p = new PopupBoxYesNoParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            isNoTouch = true,
            Title = JsonManager.Ins.GetString(3),
            Desc = text,
            btYesName = JsonManager.Ins.GetString(yes),
            btNoName = JsonManager.Ins.GetString(no),
        };
        p.subjectYes.Subscribe(_ => onYes());
        p.subjectNo.Subscribe(_ => onNo());
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, p);
    }
}
