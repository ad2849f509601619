using BurgerCounter.Client;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// The game's client of the backend service: the connection and its queue, sign-in and account, player table load
/// and save, server tables; the leaderboards, the mailbox and the service's version, status, coupons and push are
/// clients of their own on the same queue (<see cref="Ranks"/>, <see cref="Mail"/>, <see cref="Info"/>). Replies of queued calls arrive on the main thread. Nothing
/// here shows anything: what the player must hear is told to the host's <see cref="IBackendFeedback"/>.
/// </summary>
public sealed partial class BackendManager : Singleton<BackendManager>
{
    [NonSerialized] private BackendClient? client;

    /// <summary>Wraps the transport when the backend starts; fault-injection tests put a failing transport around it here.</summary>
    [NonSerialized] public Func<IBackendTransport, IBackendTransport>? WrapTransport;

    /// <summary>The backend client; present once the backend was initialised.</summary>
    public BackendClient? Client => client;

    /// <summary>The error code of a call made without a backend.</summary>
    public const string NotInitialized = "NotInitialized";

    /// <summary>Why the last <see cref="InitBackEnd"/> could not open the backend; null when it could.</summary>
    public BackendUnavailableException? StartProblem { get; private set; }

    /// <summary>Whether this device holds an account to sign back into: a guest id, or a stored federated sign-in.
    /// Its host must then not replace a missing save database by an empty one.</summary>
    public static bool DeviceHasAccount()
        => new SecureGuestIdStore().Load() != null || (EAuthType)PlayerPrefs.GetInt(AuthTypeKey, 0) is EAuthType.GoogleAuth or EAuthType.AppleAuth;

    /// <summary>Settings of this run: the data folder's, or private in-memory ones when none was opened.</summary>
    public Settings Settings => RunState.Current.Settings;

    protected override void OnAwake() => Application.quitting += OnQuitSave;

    protected override void OnDestroy()
    {
        Application.quitting -= OnQuitSave;
        ShutDown();
    }

    /// <summary>Ends the client; the queue's remaining calls are finished first. The host closes the backend itself.</summary>
    public void ShutDown()
    {
        client?.Queue.WaitUntilIdle(TimeSpan.FromSeconds(5));
        client?.Dispose();
        client = null;
    }

    /// <summary>Opens the host's backend connection and the client (once per run) and initialises the backend.</summary>
    public void InitBackEnd()
    {
        StartProblem = null;
        try
        {
            if (client == null)
            {
                TellKeyProblems(Settings);
                var connector = EngineContext.Current.Services.Get<IBackendConnector>()
                    ?? throw new BackendUnavailableException("the host provides no backend");
                // With stepped time a worker's reply would land on a frame that depends on the machine's load.
                var transport = connector.Open();
                if (WrapTransport != null) transport = WrapTransport(transport);
                client = new BackendClient(transport, GuestIds(),
                    (level, message) => { if (level == "error") Log.Error(message); else Log.Info(message); },
                    inlineQueue: EngineContext.Current.SteppedTime, refreshCredentials: RefreshCredentials());
            }
            // Replies are delivered whatever the first call answers, so a later retry is never left waiting.
            var pump = gameObject.GetComponent<BackendPump>() ?? gameObject.AddComponent<BackendPump>();
            pump.client = client;
            var reply = client.Initialize();
            if (!reply.IsSuccess)
            {
                Log.Error("Failed to initialize the backend");
                if (reply.ErrorCode == BackendClient.TransportError)
                    StartProblem = new BackendUnavailableException(ServerName, problem: BackendProblem.Unreachable);
            }
        }
        catch (BackendUnavailableException e)
        {
            StartProblem = e;
            Log.Error($"Failed to initialize the backend ({e.Problem}): {e.Message}");
        }
    }

    /// <summary>Tells the player (in the lobby) that the keys file was damaged, or lost on a device that holds an account:
    /// a purchase signed with a key that is gone can then no longer be verified.</summary>
    public static void TellKeyProblems(Settings settings)
    {
        if (settings.KeysSetAsideAs is { } aside)
        {
            Log.Warning("The keys file was damaged and set aside as " + aside);
            Services.PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.KeysSetAside, Path.GetFileName(aside)));
        }
        else if (settings.KeysFileMissing && settings.KeysFile != null && DeviceHasAccount())
        {
            Log.Warning("The keys file was missing on a device with an account; new keys were made");
            Services.PlayerNotices.Ins.Tell(JsonManager.Ins.Format(GameStrings.KeysMissing, Path.GetFileName(settings.KeysFile)));
        }
    }

    /// <summary>The hosts of a standalone server, for what the player is told; empty for the embedded service.</summary>
    public static string ServerName => EngineContext.Current.Services.Get<IBackendConnector>() is ServerConnector server
        ? string.Join(", ", server.Servers.Select(s => s.GetLeftPart(UriPartial.Authority)))
        : "";

    /// <summary>Whether a reply never came because the backend could not be reached.</summary>
    public static bool Unreachable(BackendReply reply) => reply.ErrorCode == BackendClient.TransportError;

    /// <summary>The device's guest credential for the host's backend (each backend keeps its own).</summary>
    private static SecureGuestIdStore GuestIds() => new(EngineContext.Current.Services.Get<IBackendConnector>()?.CredentialScope);

    /// <summary>The device's refresh credential of a federated account for the host's backend.</summary>
    private static SecureRefreshCredentialStore RefreshCredentials() => new(EngineContext.Current.Services.Get<IBackendConnector>()?.CredentialScope);

    /// <summary>Queues a call; without a client the reply is a local failure, delivered on the next frame.</summary>
    internal void Enqueue(Func<BackendClient, BackendReply> call, Action<BackendReply> onReply)
    {
        if (client == null)
        {
            var fail = BackendReply.Fail("503", NotInitialized, "The backend is not initialised");
            Observable.NextFrame().Subscribe(_ => onReply(fail)).AddTo(this);
            return;
        }
        client.Enqueue(call, reply =>
        {
            if (!InMaintenance(reply)) onReply(reply);
        });
    }

    /// <summary>Where the calls report what the player should hear: the presenter the host registered, else the log.</summary>
    internal static IBackendFeedback Feedback => EngineContext.Current.Services.Get<IBackendFeedback>() ?? LoggedFeedback.Instance;

    private static void TellFailed(BackendReply reply, string operation) => Feedback.Tell(BackendNotice.Failed(reply, operation));

    /// <summary>The error code of a record the service sent that the game could not read.</summary>
    public const string UnreadableRecord = "UnreadableRecord";

    private static BackendReply Unreadable(Exception e) => BackendReply.Fail("500", UnreadableRecord, e.Message);

    internal BackendReply Call(Func<BackendClient, BackendReply> call)
    {
        if (client == null) return BackendReply.Fail("503", NotInitialized, "The backend is not initialised");
        var reply = call(client);
        InMaintenance(reply);
        return reply;
    }

    private bool maintenanceTold;

    /// <summary>A call the service refused for maintenance: the player is told once, as a status check that found
    /// maintenance tells them (the app then quits), and the call's own failure popup is not shown.</summary>
    private bool InMaintenance(BackendReply reply)
    {
        if (reply.IsSuccess || reply.ErrorCode != "Maintenance") return false;
        if (!maintenanceTold)
        {
            maintenanceTold = true;
            OnGetServerStatus.OnNext(false);
        }
        return true;
    }

    /// <summary>Waits for every queued call and delivers its reply; for tests. Throws when the calls have not
    /// finished within the real-time limit.</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        client?.Drain(timeout ?? TimeSpan.FromSeconds(30));
    }

    internal static JsonArray Rows(BackendReply reply) => TypedCells.FlattenRows(reply.Body);
}
