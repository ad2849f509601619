/*
 * Asks for an e-mail address on a sheet built in code and answers the caller with a signed token
 * or an error. Open builds the sheet, stores the callback and returns at once; the answer comes
 * later, when a button leads to Finish. An address that fails the check keeps the sheet open,
 * while cancelling, a provider error or a token closes it. Finish clears the callback as it uses
 * it, so a caller is answered at most once.
 */
using System.Text.RegularExpressions;
using BurgerCounter.Client;

namespace BurgerCounter.Game.Services;

/// <summary>
/// The desktop's stand-in for the Google account sheet and the Sign in with Apple sheet: the player types an
/// e-mail address and the local identity provider issues a signed ID token for it.
/// </summary>
public sealed partial class LocalAccountPicker : Component
{
    public const string Google = "google", Apple = "apple";

    public InputField? inEmail;
    public Text? txError;
    public Button? btContinue;
    public Button? btCancel;
    [NonSerialized] private Action<bool, string, string?>? done;
    [NonSerialized] private LocalIdentityProvider? provider;
    [NonSerialized] private string kind = Google;
    [NonSerialized] private string? nonce;

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailPattern();

    /// <summary>
    /// The length is taken before trimming, so surrounding spaces count towards the 254; the
    /// pattern sees the trimmed text.
    /// </summary>
    public static bool IsEmail(string text) => text.Length <= 254 && EmailPattern().IsMatch(text.Trim());

    /// <summary>Opens the sheet of a provider kind, starting with an address when one is given; the callback gets
    /// (success, error text, ID token). An Apple token carries <paramref name="nonce"/>.</summary>
    public static LocalAccountPicker Open(LocalIdentityProvider provider, Action<bool, string, string?> done, string kind = Google, string? nonce = null, string? email = null)
    {
        var picker = Build(kind);
        picker.provider = provider;
        picker.done = done;
        picker.kind = kind;
        picker.nonce = nonce;
        // The address is only filled in; it is checked and used when Continue is pressed.
        if (email != null && picker.inEmail != null) picker.inEmail.text = email;
        return picker;
    }

    /// <summary>
    /// A kind other than Apple is named Google here, and Build draws it so too.
    /// </summary>
    private string ProviderName => kind == Apple ? "Apple" : "Google";

    protected override void Start()
    {
        btContinue?.OnClickAsObservable().Subscribe(_ => OnClickContinue()).AddTo(this);
        btCancel?.OnClickAsObservable().Subscribe(_ => Finish(false, ProviderName + " sign-in was cancelled", null)).AddTo(this);
        inEmail?.ActivateInputField();
    }

    public void OnClickContinue()
    {
        var email = inEmail?.text.Trim() ?? "";
        if (!IsEmail(email))
        {
            if (txError != null) txError.text = JsonManager.Ins.GetString(GameStrings.CheckEmail);
            return;
        }
        try
        {
            // The token is issued before Finish is entered, so when the provider throws, the
            // callback is still there for the catch to answer with the failure.
            Finish(true, "", provider!.IssueIdToken(email, kind, nonce: nonce));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { Finish(false, ProviderName + " sign-in failed: " + e.Message, null); }
    }

    /// <summary>
    /// The callback is cleared and the sheet given up before the call, so the callback can open
    /// another sheet, and a second Finish has nobody left to answer.
    /// </summary>
    private void Finish(bool ok, string error, string? token)
    {
        var callback = done;
        done = null;
        Destroy(gameObject);
        callback?.Invoke(ok, error, token);
    }

    private static LocalAccountPicker Build(string kind)
    {
        bool apple = kind == Apple;
        var canvas = UiKit.Canvas("AccountPicker", 400);
        var root = canvas.transform;
        UiKit.Image(UiKit.Fill(root, "Dim"), null, new Color(0, 0, 0, 0.55f), raycast: true);
        // The picker sits on the canvas root, so destroying its game object in Finish removes the
        // dimmed background and panel as well.
        var picker = root.gameObject.AddComponent<LocalAccountPicker>();
        var panel = UiKit.Node(root, "Panel", Anchor.Center, Vector2.Zero, new Vector2(480, 470));
        UiKit.Image(panel, "UI/Panel", Color.white, raycast: true);
        var logo = UiKit.Node(panel, "Logo", Anchor.Top, new Vector2(0, -56), new Vector2(64, 64));
        UiKit.Image(logo, "UI/Circle", apple ? Palette.Ink : Palette.Blue);
        UiKit.Label(UiKit.Fill(logo, "G", 0, 0, 0, 4), apple ? "A" : "G", 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(panel, "txTitle", JsonManager.Ins.GetString(apple ? GameStrings.SignInWithApple : GameStrings.ChooseGoogleAccount), UiStyle.TitleSize, UiStyle.Text, Anchor.Top, new Vector2(0, -124), new Vector2(440, 48), bold: true);
        UiStyle.Body(panel, "txDesc", JsonManager.Ins.GetString(apple ? GameStrings.EnterAppleEmail : GameStrings.EnterAccountEmail), 150, 60, UiStyle.SmallSize);
        picker.inEmail = UiKit.Input(panel, "inEmail", JsonManager.Ins.GetString(GameStrings.EmailHint), Anchor.Top, new Vector2(0, -258), new Vector2(420, 64), 24);
        // Matches the limit in IsEmail, so typing cannot run past what the check accepts.
        picker.inEmail.characterLimit = 254;
        // Starts empty; OnClickContinue writes the address error into it.
        picker.txError = UiKit.Label(panel, "txError", "", 20, Palette.Red, Anchor.Top, new Vector2(0, -308), new Vector2(420, 30));
        picker.btCancel = UiStyle.BottomButton(panel, "btCancel", JsonManager.Ins.GetString(GameStrings.Cancel), UiStyle.Cancel, -110, 200);
        picker.btContinue = UiStyle.BottomButton(panel, "btContinue", JsonManager.Ins.GetString(GameStrings.Continue), UiStyle.Confirm, 110, 200);
        return picker;
    }
}
