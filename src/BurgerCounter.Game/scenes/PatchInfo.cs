/*
 * Reads the build kind from the settings and applies it when a start-up scene begins. AddTo
 * creates the component, the version label and the debug console and fills in the fields; Start
 * then uses them to show or hide the console, write the version text and pass the kind on to
 * UserManager. AddTo must therefore finish before Start runs, which LogoManager ensures by calling
 * it while its canvas is inactive.
 */
using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Scenes;

/// <summary>Declares the kind of this build in the start-up scenes and shows the version line.</summary>
public sealed class PatchInfo : Component
{
    public const string SettingKey = "PatchType";

    public EPatchType patchType = EPatchType.Beta;
    public GameObject? debugConsole;
    public Text? txVersion;
    public string strInternal = "";

    /// <summary>The build kind from the settings ("Internal", "Beta" or "Real"); anything else counts as Beta.</summary>
    public static EPatchType Configured(Settings settings)
    {
        var text = settings.Get(SettingKey, nameof(EPatchType.Beta));
        // Letter case is ignored, so "real" gives Real. Enum.TryParse also accepts bare numbers,
        // even ones that match no member, so IsDefined is needed to turn those down.
        if (Enum.TryParse<EPatchType>(text, true, out var kind) && kind != EPatchType.None && Enum.IsDefined(kind)) return kind;
        Log.Warning($"Unknown build kind '{text}' in the settings; running as Beta");
        return EPatchType.Beta;
    }

    protected override void Start()
    {
        switch (patchType)
        {
            case EPatchType.Real:
                debugConsole?.SetActive(false);
                SetVersion(JsonManager.Ins.Format(GameStrings.ClientVersion, Application.version));
                // Only Real turns console logging off, and it does so before the Log.Info call at
                // the end of this method.
                Log.ConsoleEnabled = false;
                break;
            case EPatchType.Beta:
                debugConsole?.SetActive(false);
                SetVersion(JsonManager.Ins.Format(GameStrings.ClientVersion, Application.version));
                break;
            case EPatchType.Internal:
                debugConsole?.SetActive(true);
                SetVersion(string.Format("Internal Version {0}", strInternal));
                break;
        }
        UserManager.Ins.patchType = patchType;
        Log.Info("PatchInfo type : " + patchType);
    }

    private void SetVersion(string text)
    {
        if (txVersion != null) txVersion.text = text;
    }

    /// <summary>Adds the version line, the log console and the component to a start-up scene's canvas.</summary>
    public static PatchInfo AddTo(RectTransform root)
    {
        var info = root.gameObject.AddComponent<PatchInfo>();
        info.patchType = Configured(BackendManager.Ins.Settings);
        // Filled in for every kind, but shown only by the Internal case of Start.
        info.strInternal = Application.version + "-dev";
        info.txVersion = UiKit.Label(root, "txVersion", "", 18, Palette.BrownSoft, Anchor.BottomRight, new Vector2(-140, 22), new Vector2(260, 28), TextAnchor.MiddleRight);
        info.debugConsole = DebugConsole.Build(root).gameObject;
        return info;
    }
}
