/*
 * Checks BackendClient: its call queue, how it keeps credentials, how it renews an ended session,
 * and how typed cells become plain JSON. Most clients reach the fixture's service through an
 * in-process transport; others record requests or throw. Queued calls run apart from their
 * callbacks, which wait until the test calls Pump or Drain, while direct calls return their reply
 * at once. The tests look into the credential stores to see which ID or refresh credential the
 * client kept, replaced or dropped.
 */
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
        // Called directly and not queued, so it is not among the three pending calls counted
        // below.
        ServiceFixture.Ok(client.GuestSignIn());
        // The check inside the callback comes before order.Add. An exception in a callback does
        // not get out of Pump, so a wrong thread would show up as a missing entry in the order
        // list.
        client.Enqueue(c => { callThreads.Add(Environment.CurrentManagedThreadId); return c.InsertRow("GoodsInfo", new JsonObject { ["Gold"] = 1 }); },
            r => { Assert.Equal(main, Environment.CurrentManagedThreadId); order.Add("insert " + r.IsSuccess); });
        client.Enqueue(c => c.GetMyRows("GoodsInfo"), r => order.Add("rows " + r.Body!["rows"]!.AsArray().Count));
        client.Enqueue(c => c.GetServerStatus(), r => order.Add("status " + r.Body!["serverStatus"]));

        Assert.True(client.Queue.WaitUntilIdle(TimeSpan.FromSeconds(30)), "the backend call queue did not finish");
        // All calls have finished, yet no callback has run: replies are held and still count as
        // pending until they are pumped.
        Assert.Empty(order);
        Assert.Equal(3, client.Queue.PendingCount);
        Assert.Equal(3, client.Pump());
        Assert.Equal(["insert True", "rows 1", "status 0"], order);
        // Single also shows that the call ran just once.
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
        // A wrong thread here would turn into a failed reply, as the throwing call below does, and
        // the list would start with "insert False".
        client.Enqueue(c => { Assert.Equal(main, Environment.CurrentManagedThreadId); return c.InsertRow("GoodsInfo", new JsonObject { ["Gold"] = 1 }); },
            r => order.Add("insert " + r.IsSuccess));
        // The row is visible before any Pump, because an inline call has already run when Enqueue
        // returns.
        Assert.Single(ServiceFixture.Ok(client.GetMyRows("GoodsInfo")).Body!["rows"]!.AsArray());
        // An exception thrown by a queued call does not reach the caller; it becomes a reply with
        // status 500.
        client.Enqueue(c => throw new InvalidOperationException("no network"), r => order.Add("failed " + r.StatusCode));
        Assert.Empty(order);
        Assert.Equal(2, client.Queue.PendingCount);
        // No waiting time is needed, since both calls are finished and only their replies are left
        // to deliver.
        Assert.Equal(2, client.Drain(TimeSpan.Zero));
        Assert.Equal(["insert True", "failed 500"], order);
    }

    [Fact]
    public void Draining_a_call_that_has_not_finished_names_what_it_waited_for()
    {
        // Two events hold the call at a known point: started reports that the worker is inside it,
        // and gate keeps it there. The client is declared last and so disposed first, while the
        // events still exist.
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        using var client = _f.NewClient();
        client.Enqueue(c =>
        {
            // The service call comes before the wait, so the client already knows an operation
            // name to put in the timeout message.
            var reply = c.GetServerTime();
            started.Set();
            gate.Wait();
            return reply;
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the worker never ran the call");
        var e = Assert.Throws<TimeoutException>(() => client.Drain(TimeSpan.Zero));
        Assert.Contains("1 call(s) still queued or running", e.Message);
        Assert.Contains("getServerTime", e.Message);
        // The gate must open before the second Drain. The timeout did not lose the call, whose
        // reply is now delivered.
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
        // Drain times out (naming what is queued) rather than letting a slow queue pass as a wrong count.
        client.Drain(TimeSpan.FromSeconds(30));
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
        // The client takes both secrets out of the reply and keeps them, so game code never
        // handles them.
        Assert.Null(reply.Body!["sessionToken"]);
        Assert.Null(reply.Body!["guestId"]);
        Assert.True(client.IsSignedIn && client.HasGuestId);
        // Unix file modes are not supported on Windows. Elsewhere only the user may read or write
        // the file that holds the ID.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var inDate = reply.Body!["inDate"]!.GetValue<string>();

        // A second client on the same path acts like a restart of the game: the ID in the file
        // leads to the same account.
        using var later = new BackendClient(new InProcessTransport(_f.Service.Handle), new FileGuestIdStore(path));
        Assert.Equal(inDate, ServiceFixture.Ok(later.GuestSignIn()).Body!["inDate"]!.GetValue<string>());
        ServiceFixture.Ok(later.WithdrawAccount(0));
        Assert.False(later.IsSignedIn);
        Assert.False(File.Exists(path));
        // The client dropped its session with the withdrawal, so the answer is NoSession and not
        // InvalidSession.
        ServiceFixture.Refused(later.GetUserInfo(), "401", "NoSession");
    }

    [Fact]
    public void A_stored_guest_id_the_service_does_not_know_is_kept_and_a_new_account_keeps_it_in_the_history()
    {
        var store = new MemoryGuestIdStore();
        store.Save("an-id-from-another-database");
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), store);
        ServiceFixture.Refused(client.GuestSignIn(), "404", "GuestNotFound");
        // Repeated to show that the first refusal neither erased the stored ID nor replaced it
        // with a new account.
        ServiceFixture.Refused(client.GuestSignIn(), "404", "GuestNotFound");
        Assert.Equal("an-id-from-another-database", store.Load());

        // Starting over takes this explicit call. The old ID moves to the history, where it can
        // still be found if its database comes back.
        Assert.True(ServiceFixture.Ok(client.NewGuestSignIn()).Body!["isNewAccount"]!.GetValue<bool>());
        Assert.NotEqual("an-id-from-another-database", store.Load());
        Assert.Equal(["an-id-from-another-database"], store.History);
    }

    [Fact]
    public void An_unknown_stored_id_falls_back_to_an_earlier_id_of_the_device_that_the_service_knows()
    {
        var store = new MemoryGuestIdStore();
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), store);
        var inDate = ServiceFixture.Ok(client.GuestSignIn()).Body!["inDate"]!.GetValue<string>();
        var known = store.Load()!;
        // Saving over an ID pushes the earlier one into the history, which is where the next
        // sign-in finds it.
        store.Save("an-id-of-a-lost-database");

        Assert.Equal(inDate, ServiceFixture.Ok(client.GuestSignIn()).Body!["inDate"]!.GetValue<string>());
        // The two IDs change places: the one that worked is current again and the unknown one is
        // kept in the history.
        Assert.Equal(known, store.Load());
        Assert.Equal(["an-id-of-a-lost-database"], store.History);
    }

    [Fact]
    public void A_withdrawn_account_leaves_no_id_behind_to_sign_back_into()
    {
        var path = Path.Combine(_f.Folder, "device", "guest.id");
        var store = new FileGuestIdStore(path);
        store.Save("an-earlier-id");
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), store);
        // Leaves no current ID, so the sign-in below stores one of its own, while the earlier ID
        // ends up in the history.
        store.Delete();
        ServiceFixture.Ok(client.GuestSignIn());
        var id = store.Load()!;
        ServiceFixture.Ok(client.WithdrawAccount(168));
        Assert.Null(store.Load());
        // An ID left in the history could be tried by a later sign-in, and signing in during the
        // 168 hours would cancel the withdrawal.
        Assert.DoesNotContain(id, store.History);
        // A new store on the same path reads the history from disk, not from memory.
        Assert.Equal(["an-earlier-id"], new FileGuestIdStore(path).History);
    }

    [Fact]
    public void A_call_refused_for_an_expired_session_signs_in_again_as_the_same_account_and_goes_through_once()
    {
        var store = new MemoryGuestIdStore();
        using var client = new BackendClient(new InProcessTransport(_f.Service.Handle), store);
        var inDate = ServiceFixture.Ok(client.GuestSignIn()).Body!["inDate"]!.GetValue<string>();
        _f.Clock.Advance(_f.Options.SessionLifetime + TimeSpan.FromDays(10));

        // The client still holds the expired token. It is refused, signs in with the stored guest
        // ID and sends the write again, all within this one call.
        ServiceFixture.Ok(client.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 658 })]));
        Assert.Equal(inDate, ServiceFixture.Ok(client.GetUserInfo()).Body!["row"]!["inDate"]!.GetValue<string>());
        Assert.Equal(658, TypedCells.FlattenRows(ServiceFixture.Ok(client.GetMyRows("GoodsInfo")).Body)[0]!["Gold"]!.GetValue<long>());

        // Without a credential that still signs in, the refusal stands and nothing else is tried.
        _f.Clock.Advance(_f.Options.SessionLifetime + TimeSpan.FromDays(1));
        // Deletes the account behind the client's back, through a session of its own, so the ID in
        // the client's store no longer leads anywhere.
        ServiceFixture.Ok(_f.Service.WithdrawAccount(ServiceFixture.Ok(_f.Service.GuestSignIn(store.Load())).Body!["sessionToken"]!.GetValue<string>(), 0));
        ServiceFixture.Refused(client.GetUserInfo(), "401");
        // Zero accounts shows that the client did not quietly create a new guest to get the call
        // through.
        Assert.Equal(0L, _f.Sql(s => s.Long("SELECT COUNT(*) FROM accounts")));
    }

    [Fact]
    public void A_federated_session_that_ends_is_renewed_with_the_refresh_credential_never_with_the_id_token()
    {
        var idp = new LocalIdentityProvider(ServiceFixture.IdentityKey, () => _f.Clock.Now);
        var sent = new List<BackendRequest>();
        var refresh = new MemoryRefreshCredentialStore();
        var guests = new MemoryGuestIdStore();
        using var client = new BackendClient(new RecordingTransport(_f.Service.Handle, sent), guests, refreshCredentials: refresh);
        ServiceFixture.Ok(client.GuestSignIn());
        ServiceFixture.Ok(client.FederatedAccountSwitch(idp.IssueIdToken("late@example.com"), "google"));
        Assert.NotNull(refresh.Load());
        // Linking swaps the credentials on the device: the service no longer accepts the guest ID,
        // so the client drops it.
        Assert.Null(guests.Load());

        // A month on, the hour-long ID token is long expired; the session too.
        _f.Clock.Advance(_f.Options.SessionLifetime + TimeSpan.FromDays(1));
        // Empties the record, so that the list below holds just the write and its renewal.
        sent.Clear();
        ServiceFixture.Ok(client.TransactionWrite([WriteItem.Insert("GoodsInfo", new JsonObject { ["Gold"] = 1701 })]));
        // The refused write, the renewal and the repeated write, in this order and with nothing in
        // between.
        Assert.Equal([BackendOperations.TransactionWrite, BackendOperations.RefreshSignIn, BackendOperations.TransactionWrite], sent.Select(r => r.Operation));
        Assert.DoesNotContain(sent, r => r.Parameters.ContainsKey("idToken"));

        // A later federated sign-in brings a new credential, which the next renewal uses.
        var before = refresh.Load();
        ServiceFixture.Ok(client.FederatedSignIn(idp.IssueIdToken("late@example.com"), "google"));
        Assert.NotEqual(before, refresh.Load());
        Assert.Null(client.GetUserInfo().Body!["refreshToken"]);
        _f.Clock.Advance(_f.Options.SessionLifetime + TimeSpan.FromDays(1));
        Assert.Equal(1701, TypedCells.FlattenRows(ServiceFixture.Ok(client.GetMyRows("GoodsInfo")).Body)[0]!["Gold"]!.GetValue<long>());

        // Signing out forgets it; so does a guest sign-in on the device.
        ServiceFixture.Ok(client.SignOut());
        Assert.Null(refresh.Load());
        ServiceFixture.Refused(client.RefreshSignIn(), "401", "InvalidRefreshToken");
    }

    /// <summary>
    /// Notes each request before it is handled, so refused ones are in the list as well.
    /// </summary>
    private sealed class RecordingTransport(Func<BackendRequest, BackendReply> handle, List<BackendRequest> sent) : IBackendTransport
    {
        public BackendReply Send(BackendRequest request)
        {
            sent.Add(request);
            return handle(request);
        }
    }

    [Fact]
    public void A_failing_transport_gives_a_failed_reply()
    {
        using var client = new BackendClient(new ThrowingTransport());
        // The exception from the transport comes back as a 503 reply, so callers need only check
        // the reply and catch nothing.
        ServiceFixture.Refused(client.GetServerTime(), "503", "TransportError");
    }

    private sealed class ThrowingTransport : IBackendTransport
    {
        public BackendReply Send(BackendRequest request) => throw new IOException("connection refused");
    }

    /// <summary>
    /// A typed cell is an object with one property whose name gives the type, and numbers travel as
    /// text: {"N":"12"} becomes 12. Lists and maps are flattened all the way down, so the inner
    /// "in" of the map case ends as an empty array.
    /// </summary>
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
        // Flatten gives a null node for a NULL cell, which is written as "null" here to compare
        // it.
        Assert.Equal(plain, flat?.ToJsonString() ?? "null");
        // The way back must give the same cell. The plain string is left out because it was no
        // typed cell: ToCell would wrap it as {"S":"plain"}.
        if (cell.StartsWith('{')) Assert.Equal(cell, TypedCells.ToCell(JsonNode.Parse(plain)).ToJsonString());
    }
}
