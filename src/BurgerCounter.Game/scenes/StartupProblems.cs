using System.Globalization;
using BurgerCounter.Client;
using BurgerCounter.Game.Backend;
using BurgerCounter.Game.Services;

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
                AskWhenMissing(problem.Message, again);
                break;
            case BackendProblem.DatabaseDamaged:
                // The damaged file stays beside the save, so its name is enough.
                AskAfterDamage(Path.GetFileName(problem.Message), again);
                break;
            case BackendProblem.Unreachable:
                AskUnreachable(problem.Message, again);
                break;
            default:
                Ask(JsonManager.Ins.Format(GameStrings.ServiceUnavailable, problem.Message), GameStrings.Retry, again, GameStrings.Quit, Application.Quit);
                break;
        }
        return true;
    }

    /// <summary>Tells the player once per run that the sign-in file was damaged or missing and what came back: from
    /// its copy in the folder's backups, from the damaged file itself, or nothing (a guest then chooses how to sign in,
    /// rather than silently getting a new account).</summary>
    public static void TellDamagedCredentials(Action then)
    {
        var aside = SecureStore.DamagedFileSetAside;
        var backend = BackendManager.Ins;
        bool lostGuest = SecureStore.FileWasAbsent && !SecureStore.RestoredFromCopy && backend.eAuthType == EAuthType.GuestAuth && backend.StoredGuestId == null;
        // Looked at once per opening of the store, at the first login step: a guest chosen later in the run (whose
        // sign-in then failed) is no lost file.
        if (SecureStore.DamageTold || (aside == null && !SecureStore.WasMissing && !lostGuest))
        {
            SecureStore.DamageTold = true;
            then();
            return;
        }
        SecureStore.DamageTold = true;
        bool recovered = backend.StoredGuestId != null;
        if (!recovered && backend.eAuthType == EAuthType.GuestAuth) PlayerPrefs.DeleteKey(backend.strAuthTypeKey);
        int text;
        if (aside == null) text = SecureStore.WasMissing ? GameStrings.CredentialsMissingRecovered : GameStrings.CredentialsMissingLost;
        else if (SecureStore.RestoredFromCopy) text = GameStrings.CredentialsRecoveredFromCopy;
        else text = recovered ? GameStrings.CredentialsRecovered : GameStrings.CredentialsLost;
        Log.Warning($"Credential store {(aside == null ? "missing" : "damaged")}; the player is told ({(SecureStore.RestoredFromCopy ? "read back from its copy" : recovered ? "guest id recovered" : "no guest id recovered")})");
        Tell(JsonManager.Ins.Format(text, aside == null ? "" : Path.GetFileName(aside)), then);
    }

    /// <summary>Keeps for the lobby what the start could not write but the game does without (the log file, the
    /// save's backup) and a preferences file that was set aside: the player is told, and plays on.</summary>
    public static void TellBestEffortFailures()
    {
        if (PlayerPrefs.DamagedFileSetAside is { } prefs) PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.PreferencesDamaged, Path.GetFileName(prefs)));
        if (Log.FileProblem is { } log) PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.LogUnwritable, log));
        if (Recovery()?.BackupProblem is { } backup) PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.BackupFailed, backup));
    }

    private static IBackendRecovery? Recovery() => EngineContext.Current.Services.Get<IBackendConnector>() as IBackendRecovery;

    /// <summary>The device holds an account but its save file is missing or empty: a backup that opens and passes its
    /// check is offered by its date, else the player puts the file back or starts a new account.</summary>
    private static void AskWhenMissing(string path, Action again)
    {
        if (Recovery()?.UsableBackup is { } backup)
        {
            Ask(JsonManager.Ins.Format(GameStrings.DatabaseMissingRestore, path, When(backup.Taken)), GameStrings.Restore, () => Restore(backup, again),
                GameStrings.NewAccount, () => NewAccount(again));
            return;
        }
        Ask(JsonManager.Ins.Format(GameStrings.DatabaseMissing, path), GameStrings.Retry, again, GameStrings.NewAccount, () => NewAccount(again));
    }

    /// <summary>Only a backup that opened and passed its check is offered, by its date, and exactly that one is put
    /// back; when none can be used the player is told so, and a new account keeps the old id recoverable.</summary>
    private static void AskAfterDamage(string setAside, Action again)
    {
        var recovery = Recovery();
        if (recovery?.UsableBackup is { } backup)
        {
            Ask(JsonManager.Ins.Format(GameStrings.DatabaseDamagedRestore, setAside, When(backup.Taken)), GameStrings.Restore, () => Restore(backup, again), GameStrings.Quit, Application.Quit);
            return;
        }
        var text = recovery is { BackupCount: > 0 and var count }
            ? JsonManager.Ins.Format(GameStrings.DatabaseDamagedBackupsUnusable, setAside, count)
            : JsonManager.Ins.Format(GameStrings.DatabaseDamagedNoBackup, setAside);
        Ask(text, GameStrings.Retry, again, GameStrings.NewAccount, () => NewAccount(again));
    }

    private static void Restore((string Name, DateTime Taken) backup, Action again)
    {
        var recovery = Recovery()!;
        try
        {
            var restored = recovery.RestoreBackup(backup.Name);
            Log.Info($"Save database restored from the backup {backup.Name} of {When(restored)}");
            PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
            {
                canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, NoTouchAlpha = 0, waitTime = 3,
                NotifiText = JsonManager.Ins.Format(GameStrings.BackupRestored, When(restored)),
            });
            again();
        }
        catch (BackendUnavailableException e)
        {
            // Not offered again in this run; the next look shows what is left.
            Log.Error($"Restoring the save database from {backup.Name} failed: {e.Message}");
            Tell(JsonManager.Ins.Format(GameStrings.RestoreFailed, When(backup.Taken), e.Message), again);
        }
    }

    private static void Tell(string text, Action then)
    {
        var p = Dialogs.Message(text);
        p.subjectYes.Subscribe(_ => then());
        p.Show();
    }

    /// <summary>The server did not answer (the transport has already tried again with growing waits): Retry starts the
    /// login over, which finds the server once it is back.</summary>
    public static void AskUnreachable(string server, Action again)
    {
        Log.Warning("The server does not answer: " + server);
        Ask(JsonManager.Ins.Format(GameStrings.ServerUnreachable, server), GameStrings.Retry, again, GameStrings.Quit, Application.Quit);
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
            Title = JsonManager.Ins.GetString(GameStrings.Error),
            Desc = JsonManager.Ins.Format(GameStrings.ContentUnreadable, what),
            btYesName = JsonManager.Ins.GetString(GameStrings.Quit),
        };
        p.subjectYes.Subscribe(_ => Application.Quit());
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }

    private static void Ask(string text, int yes, Action onYes, int no, Action onNo)
    {
        var p = Dialogs.Question(text, yes, no);
        p.subjectYes.Subscribe(_ => onYes());
        p.subjectNo.Subscribe(_ => onNo());
        p.Show();
    }
}
