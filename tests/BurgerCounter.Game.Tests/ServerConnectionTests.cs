using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>The login against a standalone server that does not answer, comes back, or has several hosts: the real
/// HTTP transport over a network the test switches on and off.</summary>
public class ServerConnectionTests : LoginTest
{
    private const string HostA = "127.0.0.1:7001";
    private const string HostB = "127.0.0.1:7002";
    private readonly TestNetwork network;
    private readonly List<TimeSpan> waits = [];

    public ServerConnectionTests()
    {
        network = new TestNetwork(() => Server.Start().Handle);
    }

    private void UseServer(params string[] hosts)
    {
        var retry = new HttpRetry { Wait = d => { lock (waits) waits.Add(d); }, Jitter = () => 0.5 };
        var servers = HttpTransport.ParseServers(string.Join(",", hosts.Select(h => "http://" + h)));
        Host.Context.Services.Set<IBackendConnector>(new ServerConnector(servers, retry, network));
    }

    private PopupBoxYesNo Unreachable()
    {
        var dialog = WaitForPopup<PopupBoxYesNo>();
        Assert.Equal(JsonManager.Ins.Format(GameStrings.ServerUnreachable, string.Join(", ", network.Calls.Select(c => "http://" + c.Split(' ')[0]).Distinct())), dialog.desc!.text);
        Assert.Equal(JsonManager.Ins.GetString(176), dialog.txYesName!.text);
        return dialog;
    }

    private void Tap(PopupBoxBase popup, string button)
    {
        Driver.Tap(UiDriver.PathOf(popup.gameObject) + "/Panel/" + button);
        Host.Frames(3);
    }

    [Fact]
    public void A_server_that_does_not_answer_is_tried_with_growing_waits_then_told_with_Retry_which_finds_it_once_it_is_back()
    {
        // A first start: no sign-in file yet (a guest whose sign-in fails is no lost file).
        SecureStore.Open(Path.Combine(DataFolder, "credentials.json"));
        UseServer(HostA);
        network.Down(HostA);
        StartLogin();
        var dialog = Unreachable();
        // Each call: three rounds, a wait after the first two that doubles.
        Assert.Equal([0.5, 1.0], waits.Take(2).Select(w => w.TotalSeconds));
        Assert.False(Driver.IsActive(Group));
        Tap(dialog, "btYes");
        dialog = Unreachable();

        // The server comes up: Retry goes on to the sign-in choice. A new player taps Guest as it goes down again.
        network.Up(HostA);
        Tap(dialog, "btYes");
        WaitFor(Group + "/btAuthGuest");
        network.Down(HostA);
        Driver.Tap(Group + "/btAuthGuest");
        dialog = Unreachable();
        Assert.Null(new SecureGuestIdStore(HostA).Load());
        network.Up(HostA);
        Tap(dialog, "btYes");
        WaitForPopup<PopupBoxNickNameChange>();
        Assert.NotNull(new SecureGuestIdStore(HostA).Load());
        Assert.NotEmpty(User.userIndate);
    }

    [Fact]
    public void A_host_that_refuses_connections_gives_way_to_the_next_of_the_address_at_once()
    {
        UseServer(HostA, HostB);
        network.Down(HostA);
        StartLogin();
        SignInAsGuestWithNickname("TwoHosts");
        Assert.Empty(waits);
        // After the first refusal every call goes to the host that answered.
        var calls = network.Calls;
        Assert.Equal(HostA + " initialize", calls[0]);
        Assert.All(calls.Skip(2), c => Assert.StartsWith(HostB, c));
        Assert.Single(calls, c => c.StartsWith(HostA, StringComparison.Ordinal));

        // That one stops and the first is back: the next call moves over without waiting, as the same account.
        network.Up(HostA);
        network.Down(HostB);
        var before = network.Calls.Count;
        User.goodsInfo._Gold += 250;
        Backend.SaveData();
        AnswerQueuedCalls();
        Assert.Empty(waits);
        // (The lobby's look at whether another device saved may come in between; it is not part of the save.)
        Assert.Equal([HostB + " transactionWrite", HostA + " transactionWrite"], network.Calls.Skip(before).Where(c => !c.EndsWith(" getMyRowVersions", StringComparison.Ordinal)));
        Assert.Equal(250, (long)StoredPlayerRow("GoodsInfo")["Gold"]!);
        // The guest id belongs to the address's first host, so a second host added later keeps it.
        Assert.NotNull(new SecureGuestIdStore(HostA).Load());
    }
}
