/*
 * Builds and runs the screen shown between two scenes. Build lays out the canvas and attaches the
 * controller; activating the root then lets OnEnable pick the tip and Start launch the Load
 * coroutine. The target and origin come from RunState, which SceneChange.To fills before it loads
 * this scene, so that order must hold. Load closes open popups, loads the target in the background
 * and releases it after its pauses.
 */
using System.Collections;

namespace BurgerCounter.Game.Scenes;

/// <summary>
/// The loading scene between the working scenes: it shows a tip, loads the target in the background with
/// activation held back and lets it in after a fixed pause, so the loading screen shows for about two seconds.
/// </summary>
public sealed class LoadManager : Component
{
    public const string SceneName = SceneChange.LoadingScene;

    /// <summary>
    /// These three properties hold nothing themselves: they forward to RunState.Current, so the
    /// values do not depend on this component's lifetime.
    /// </summary>
    public static ESceneType nextScene { get => RunState.Current.nextScene; set => RunState.Current.nextScene = value; }
    public static ESceneType beforeScene { get => RunState.Current.beforeScene; set => RunState.Current.beforeScene = value; }
    public static bool loadingCheck { get => RunState.Current.loadingCheck; set => RunState.Current.loadingCheck = value; }

    public Text? txTip;
    public float waitLoadingTime = 0.5f;

    protected override void OnEnable()
    {
        // The tip is optional: an ArgumentException here leaves the label empty and the loading
        // goes on.
        try
        {
            var tips = JsonManager.Ins.GetJson<TipString>();
            if (tips.Count == 0) return;
            // Row 0 is never picked. With a single row no index passes the next check, so no tip
            // is set.
            var i = SeededGameRandom.ForNextPlay().Range(1, tips.Count);
            if (i < 1 || i >= tips.Count) return;
            if (txTip != null) txTip.text = JsonManager.Ins.GetString(tips[i].StringID);
        }
        catch (ArgumentException) { }
    }

    protected override void Start()
    {
        Resources.UnloadUnusedAssets();
        loadingCheck = false;
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        PopupBox.Ins.AllClose();
        loadingCheck = true;
        Log.Info($"{beforeScene} -> {nextScene}");
        Resources.UnloadUnusedAssets();
        Log.Info("씬 로딩 시작.!");
        yield return new WaitForSeconds(0.05f);
        var op = SceneManager.LoadSceneAsync(SceneNames.Of(nextScene));
        if (op == null)
        {
            Log.Error(string.Format("Failed to load scene (sceneName:{0})", nextScene));
            yield break;
        }
        // While activation is held back, progress stops at 0.9 and isDone stays false, so the loop
        // below has to end on 0.9.
        op.allowSceneActivation = false;
        var endOfFrame = new WaitForEndOfFrame();
        while (!op.isDone && op.progress < 0.9f) yield return endOfFrame;
        yield return new WaitForSeconds(waitLoadingTime);
        // Goes false about 1.45 seconds before the target may activate, not at the switch itself.
        loadingCheck = false;
        yield return new WaitForSeconds(0.05f);
        // With the default waitLoadingTime the pauses add up to 0.05 + 0.5 + 0.05 + 1.4 = 2
        // seconds, on top of the load itself.
        yield return new WaitForSeconds(1.4f);
        op.allowSceneActivation = true;
    }

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        // Built inactive so that the controller wakes with its fields set.
        root.gameObject.SetActive(false);
        UiKit.Image(UiKit.Fill(root, "Backdrop"), "UI/Backdrop", Color.white);
        var ctl = root.gameObject.AddComponent<LoadManager>();
        var art = UiKit.Image(root, "imgArt", "Loading/Art", Color.white, Anchor.Center, new Vector2(0, 90), new Vector2(400, 300));
        art.preserveAspect = true;
        var bob = art.gameObject.AddComponent<Animator>();
        bob.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The picture rises 14 units by 0.8 seconds and is back at 0 at 1.6, so a repeat starts
        // without a jump.
        bob.AddDefaultClip(new AnimClip("Bob", 1.6f, true, new[]
        {
            new AnimTrack("", AnimProperty.PositionY, new Keyframe(0, 0), new Keyframe(0.8f, 14, Ease.InOutQuad), new Keyframe(1.6f, 0, Ease.InOutQuad)),
        }));
        UiStyle.Localized(UiKit.Label(root, "txLoading", "", 34, Palette.OrangeDark, Anchor.Center, new Vector2(0, -110), new Vector2(400, 50), bold: true), GameStrings.Loading);
        var tipBox = UiKit.Node(root, "Tip", Anchor.Bottom, new Vector2(0, 150), new Vector2(480, 120));
        UiKit.Image(tipBox, "UI/Card", Color.white);
        ctl.txTip = UiKit.Label(UiKit.Fill(tipBox, "txTip", 24, 24, 12, 12), "", 24, Palette.Brown, TextAnchor.MiddleCenter);
        // The tip box has a fixed size, so a long tip shrinks from 24 down to 14 to fit.
        ctl.txTip.resizeTextForBestFit = true;
        ctl.txTip.resizeTextMaxSize = 24;
        ctl.txTip.resizeTextMinSize = 14;
        root.gameObject.SetActive(true);
    }
}
