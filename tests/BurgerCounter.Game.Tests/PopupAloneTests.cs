using System.Text.Json.Nodes;
using BurgerCounter.Client;
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>
/// One popup on its own, as a component test: a host of its own, the game's content, and a fake backend connector
/// that answers each call from the test's table and keeps what it was asked. No sign-in, no lobby, no service.
/// </summary>
public sealed class PopupAloneTests : IDisposable
{
    private const string Coupon = "Popup_Middle(Clone)/PopupBoxCoupon(Clone)/Panel";
    private readonly HeadlessHost host = new(Path.Combine(AppContext.BaseDirectory, "data"));
    private readonly FakeConnector backend = new();
    private readonly UiDriver driver;

    public PopupAloneTests()
    {
        Log.ConsoleEnabled = false;
        Application.systemLanguage = SystemLanguage.English;
        host.Context.Services.Set<IBackendConnector>(backend);
        GameBoot.Register(host.Context);
        JsonManager.Ins.LoadJson();
        BackendManager.Ins.InitBackEnd();
        driver = new UiDriver(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A backend that answers from a table by operation; calls it has no answer for succeed with no body.</summary>
    private sealed class FakeConnector : IBackendConnector, IBackendTransport
    {
        public readonly Dictionary<string, Func<BackendRequest, BackendReply>> Answers = new();
        public readonly List<BackendRequest> Asked = new();

        public IBackendTransport Open() => this;

        public BackendReply Send(BackendRequest request)
        {
            lock (Asked) Asked.Add(request);
            return Answers.TryGetValue(request.Operation, out var answer) ? answer(request) : BackendReply.Ok();
        }
    }

    private void Redeem(string code)
    {
        PopupBox.Ins.Show(PopupBoxType.PopupBoxCoupon, new PopupBoxBaseParam { canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true });
        host.Frames(2);
        driver.Type(Coupon + "/inputFieldCoupon", code);
        driver.Tap(Coupon + "/btApply");
        host.Frames(3);
    }

    private bool Toasted(int id) => GameObject.FindObjectsOfType<PopupBoxNotifiObjects>().Any(t => t.Notice_Text?.text == JsonManager.Ins.GetString(id));

    [Fact]
    public void The_coupon_popup_sends_the_code_credits_what_the_backend_grants_and_keeps_a_refused_code_open()
    {
        backend.Answers[BackendOperations.UseCoupon] = r => (string?)r.Parameters["code"] == "BURGER2027"
            ? BackendReply.Ok(new JsonObject { ["itemObject"] = new JsonArray(new JsonObject { ["itemCount"] = 3, ["item"] = new JsonObject { ["ItemId"] = "TK" } }) })
            : BackendReply.Fail("404", "NotFound", "no such coupon");
        int tickets = UserManager.Ins.ticketInfo.ticketCount;

        Redeem("NOPE");
        Assert.True(Toasted(139));
        Assert.NotNull(PopupBox.Ins.Top<PopupBoxCoupon>());
        Assert.Equal(tickets, UserManager.Ins.ticketInfo.ticketCount);
        PopupBox.Ins.Top<PopupBoxCoupon>()!.OnClickClose();
        host.Frames(2);

        Redeem("BURGER2027");
        Assert.Equal(new[] { "NOPE", "BURGER2027" }, backend.Asked.Where(r => r.Operation == BackendOperations.UseCoupon).Select(r => (string?)r.Parameters["code"]));
        Assert.True(Toasted(138));
        // The toast says it worked and the strip under it names the reward.
        Assert.Equal("+3", driver.GetText(RewardFly.CanvasName + "/Gained/ItemTK/txCount"));
        Assert.Null(PopupBox.Ins.Top<PopupBoxCoupon>());
        Assert.Equal(tickets + 3, UserManager.Ins.ticketInfo.ticketCount);
        host.ThrowIfErrors();
    }
}
