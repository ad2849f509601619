using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;
using BurgerCounter.Game.Core;
using R3;

namespace BurgerCounter.Game.Backend;

/// <summary>
/// The game's client of the backend service: sign-in and account, player table load and save, server
/// tables, version and status, rankings and mailbox. Replies of queued calls arrive on the main thread.
/// </summary>
public sealed partial class BackendManager : Singleton<BackendManager>
{
    [NonSerialized] private BackendClient? client;
    [NonSerialized] private Settings? ownSettings;

    /// <summary>The backend client; present once the backend was initialised.</summary>
    public BackendClient? Client => client;

    /// <summary>Settings of this run: the data folder's, or private in-memory ones when none was opened.</summary>
    public Settings Settings => AppFolder.Current?.Settings ?? (ownSettings ??= new Settings(null, null));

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
        try
        {
            if (client == null)
            {
                var connector = EngineContext.Current.HostServices.Get<IBackendConnector>()
                    ?? throw new BackendUnavailableException("the host provides no backend");
                client = new BackendClient(connector.Open(), new SecureGuestIdStore(),
                    (level, message) => { if (level == "error") Log.Error(message); else Log.Info(message); },
                    pushDeviceToken: "desktop-" + SystemInfo.deviceUniqueIdentifier);
            }
            var reply = client.Initialize();
            if (!reply.IsSuccess)
            {
                Log.Error("Failed to initialize the backend");
                return;
            }
            var pump = gameObject.GetComponent<BackendPump>() ?? gameObject.AddComponent<BackendPump>();
            pump.client = client;
        }
        catch (BackendUnavailableException e)
        {
            Log.Error("Failed to initialize the backend: " + e.Message);
        }
    }

    public bool IsReady => client != null && gameObject.GetComponent<BackendPump>() != null;

    /// <summary>Queues a call; without a client the reply is a local failure, delivered on the next frame.</summary>
    private void Enqueue(Func<BackendClient, BackendReply> call, Action<BackendReply> onReply)
    {
        if (client == null)
        {
            var fail = BackendReply.Fail("503", "NotInitialized", "The backend is not initialised");
            Observable.NextFrame().Subscribe(_ => onReply(fail)).AddTo(this);
            return;
        }
        client.Enqueue(call, onReply);
    }

    private BackendReply Call(Func<BackendClient, BackendReply> call)
        => client == null ? BackendReply.Fail("503", "NotInitialized", "The backend is not initialised") : call(client);

    /// <summary>Waits for every queued call and delivers its reply; for the quit save and for tests.</summary>
    public void Flush(TimeSpan? timeout = null)
    {
        if (client == null) return;
        client.Queue.WaitUntilIdle(timeout ?? TimeSpan.FromSeconds(10));
        client.Pump();
    }

    private static JsonArray Rows(BackendReply reply) => TypedCells.FlattenRows(reply.Body);
}
