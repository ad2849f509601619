/*
 * Signs in a guest, suspends the account through the operator console and starts again to see the
 * notice, then lifts the suspension and signs in as the same guest. The console belongs to the
 * running service, so it is fetched anew after the restart.
 */
using BurgerCounter.Engine;
using BurgerCounter.Service.Operator;

namespace BurgerCounter.Game.Tests;

/// <summary>An account the operators suspended: the sign-in says why, and works again once it is lifted.</summary>
public class SuspendedAccountTests : LoginTest
{
    [Fact]
    public void A_suspended_player_is_told_the_reason_at_sign_in_and_plays_again_once_it_is_lifted()
    {
        StartLogin();
        SignInAsGuestWithNickname("BadChef");
        var console = Server.Start().Console;
        var editor = new OperatorIdentity(0, "tester", OperatorRole.Editor);
        var id = console.FindPlayers("BadChef", 0, 1).Items.Single().Id;
        console.Suspend(editor, id, "Scores from a modified client");

        Backend.ShutDown();
        Server.Dispose();
        StartLogin();
        var notice = WaitForPopup<PopupBoxYes>();
        Assert.Equal(string.Format(JsonManager.Ins.GetString(GameStrings.AccountSuspended), "Scores from a modified client"), notice.desc!.text);
        Assert.NotEqual(MainManager.SceneName, Scene);

        Server.Start().Console.Unsuspend(editor, id);
        // Closing the notice brings back the sign-in buttons, so the second try works without
        // another start of the game.
        Driver.Tap(UiDriver.PathOf(notice.gameObject) + "/Panel/btYes");
        WaitFor(Group + "/btAuthGuest");
        Driver.Tap(Group + "/btAuthGuest");
        WaitForMain();
        Assert.Equal("BadChef", User.userNickName);
    }
}
