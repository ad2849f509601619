using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

/// <summary>The login scene against the embedded service, driven through the UI by path, with the log kept.</summary>
public abstract class LoginTest : GameplayTest
{
    protected const string Group = "Login/Canvas/AuthGroup";
    protected const string Nick = "Popup_Middle(Clone)/PopupBoxNickNameChange(Clone)/Panel";
    protected readonly LogLines log;

    protected LoginTest() : base(withBackend: true)
    {
        BackendManager.Ins.Settings.Override("AdSeconds", "0");
        log = new LogLines();
    }

    public override void Dispose()
    {
        log.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected BackendManager Backend => BackendManager.Ins;
    protected UserManager User => UserManager.Ins;
    protected static string Key => OperatorKey;
    protected bool Logged(string line) => log.Contains(line);


    /// <summary>Opens the login scene of a build kind; the service is up first so that tests can set it.</summary>
    protected void StartLogin(EPatchType patch = EPatchType.Beta, bool agreed = true)
    {
        // The build kind and the consent have to be in place before the service starts and the
        // scene loads.
        Backend.Settings.Override(PatchInfo.SettingKey, patch.ToString());
        User.isTos = agreed;
        Backend.InitBackEnd();
        SceneManager.LoadScene(LoginManager.SceneName);
        Host.Frames(2);
    }

    protected void WaitForMain() => WaitForScene(MainManager.SceneName, 20);

    /// <summary>
    /// Works only for a guest without a nickname, since it fails if the nickname popup does not
    /// open.
    /// </summary>
    protected void SignInAsGuestWithNickname(string nickname)
    {
        WaitFor(Group + "/btAuthGuest");
        Driver.Tap(Group + "/btAuthGuest");
        WaitForPopup<PopupBoxNickNameChange>();
        Driver.Type(Nick + "/inputFieldNickName", nickname);
        Driver.Tap(Nick + "/btApply");
        WaitForMain();
    }

    protected static bool AnyToast() => GameObject.FindObjectsOfType<PopupBoxNotifiObjects>().Any();
}
