using System.Text.Json.Nodes;

namespace BurgerCounter.Service.Tests;

public sealed class ClientTests : IDisposable
{
    private readonly ServiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Queued_calls_run_in_order_off_the_main_thread_and_reply_only_inside_Pump()
    {
        using var client = _f.NewClient();
        var main = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        var callThreads = new List<int>();
        ServiceFixture.Ok(client.GuestSignIn());
        client.Enqueue(c => { callThreads.Add(Environment.CurrentManagedThreadId); return c.InsertRow("GoodsInfo", new JsonObject { ["Gold"] = 1 }); },
            r => { Assert.Equal(main, Environment.CurrentManagedThreadId); order.Add("insert " + r.IsSuccess); });
        client.Enqueue(c => c.GetMyRows("GoodsInfo"), r => order.Add("rows " + r.Body!["rows"]!.AsArray().Count));
        client.Enqueue(c => c.GetServerStatus(), r => order.Add("status " + r.Body!["serverStatus"]));

        Assert.True(client.Queue.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Empty(order);
        Assert.Equal(3, client.Queue.PendingCount);
        Assert.Equal(3, client.Pump());
        Assert.Equal(["insert True", "rows 1", "status 0"], order);
        Assert.NotEqual(main, Assert.Single(callThreads));
        Assert.Equal(0, client.Pump());
    }

    [Fact]
    public void An_inline_queue_runs_each_call_at_once_on_the_caller_and_still_replies_only_inside_Pump()
    {
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), inlineQueue: true);
        var main = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        ServiceFixture.Ok(client.GuestSignIn());
        client.Enqueue(c => { Assert.Equal(main, Environment.CurrentManagedThreadId); return c.InsertRow("GoodsInfo", new JsonObject { ["Gold"] = 1 }); },
            r => order.Add("insert " + r.IsSuccess));
        Assert.Single(ServiceFixture.Ok(client.GetMyRows("GoodsInfo")).Body!["rows"]!.AsArray());
        client.Enqueue(c => throw new InvalidOperationException("no network"), r => order.Add("failed " + r.StatusCode));
        Assert.Empty(order);
        Assert.Equal(2, client.Queue.PendingCount);
        Assert.Equal(2, client.Drain(TimeSpan.Zero));
        Assert.Equal(["insert True", "failed 500"], order);
    }

    [Fact]
    public void Draining_a_call_that_has_not_finished_names_what_it_waited_for()
    {
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        using var client = _f.NewClient();
        client.Enqueue(c =>
        {
            var reply = c.GetServerTime();
            started.Set();
            gate.Wait();
            return reply;
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the worker never ran the call");
        var e = Assert.Throws<TimeoutException>(() => client.Drain(TimeSpan.Zero));
        Assert.Contains("1 call(s) still queued or running", e.Message);
        Assert.Contains("getServerTime", e.Message);
        gate.Set();
        Assert.Equal(1, client.Drain(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_throwing_callback_does_not_hold_back_later_replies()
    {
        var logs = new List<string>();
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), log: (_, m) => logs.Add(m));
        var delivered = 0;
        client.Enqueue(c => c.GetServerTime(), _ => throw new InvalidOperationException("boom"));
        client.Enqueue(c => c.GetServerTime(), _ => delivered++);
        client.Queue.WaitUntilIdle(TimeSpan.FromSeconds(10));
        client.Pump();
        Assert.Equal(1, delivered);
        Assert.Contains(logs, l => l.Contains("boom"));
    }

    [Fact]
    public void Sign_in_keeps_the_session_and_guest_id_inside_the_client()
    {
        var path = Path.Combine(_f.Folder, "device", "guest.id");
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), new FileGuestIdStore(path));
        Assert.False(client.HasGuestId);
        var reply = ServiceFixture.Ok(client.GuestSignIn());
        Assert.Null(reply.Body!["sessionToken"]);
        Assert.Null(reply.Body!["guestId"]);
        Assert.True(client.IsSignedIn && client.HasGuestId);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var inDate = reply.Body!["inDate"]!.GetValue<string>();

        using var later = new BackendClient(new InProcessTransport(_f.Service.Handle), new FileGuestIdStore(path));
        Assert.Equal(inDate, ServiceFixture.Ok(later.GuestSignIn()).Body!["inDate"]!.GetValue<string>());
        ServiceFixture.Ok(later.WithdrawAccount(0));
        Assert.False(later.IsSignedIn);
        Assert.False(File.Exists(path));
        ServiceFixture.Refused(later.GetUserInfo(), "401", "NoSession");
    }

    [Fact]
    public void A_stored_guest_id_the_service_no_longer_knows_is_dropped()
    {
        var store = new MemoryGuestIdStore();
        store.Save("an-id-from-another-database");
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), store);
        ServiceFixture.Refused(client.GuestSignIn(), "404", "GuestNotFound");
        Assert.False(client.HasGuestId);
        Assert.True(ServiceFixture.Ok(client.GuestSignIn()).Body!["isNewAccount"]!.GetValue<bool>());
    }

    [Fact]
    public void A_failing_transport_gives_a_failed_reply()
    {
        using var client = new BackendClient(new ThrowingTransport());
        ServiceFixture.Refused(client.GetServerTime(), "503", "TransportError");
    }

    private sealed class ThrowingTransport : IBackendTransport
    {
        public BackendReply Send(BackendRequest request) => throw new IOException("connection refused");
    }

    [Theory]
    [InlineData("""{"S":"text"}""", "\"text\"")]
    [InlineData("""{"N":"12"}""", "12")]
    [InlineData("""{"N":"-0.5"}""", "-0.5")]
    [InlineData("""{"BOOL":true}""", "true")]
    [InlineData("""{"NULL":true}""", "null")]
    [InlineData("""{"L":[{"N":"1"},{"S":"a"}]}""", """[1,"a"]""")]
    [InlineData("""{"M":{"D1":{"N":"3"},"in":{"L":[]}}}""", """{"D1":3,"in":[]}""")]
    [InlineData("\"plain\"", "\"plain\"")]
    public void Typed_cells_flatten_to_plain_json(string cell, string plain)
    {
        var flat = TypedCells.Flatten(JsonNode.Parse(cell));
        Assert.Equal(plain, flat?.ToJsonString() ?? "null");
        if (cell.StartsWith('{')) Assert.Equal(cell, TypedCells.ToCell(JsonNode.Parse(plain)).ToJsonString());
    }
}
