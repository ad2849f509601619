/*
 * Fades a set of logo images in over a full-screen tap area, then loads the login scene. Build
 * assembles the canvas while its root is inactive and fills imgLogos before switching it on. A
 * tap, the end of the fade and the timer from Start can each end the scene; all three go through
 * OnClickDone, where isDone lets just the first one through.
 */
using System.Collections;

namespace BurgerCounter.Game.Scenes;

/// <summary>The first scene: fades the logos in and moves on to the login scene, at once on a tap.</summary>
public sealed class LogoManager : Component
{
    public const string SceneName = "Logo";
    public const float AutoDoneSeconds = 2f;
    public const float FadeDelaySeconds = 0.2f;
    public const int FadeSteps = 25;
    public const float LeaveSeconds = 0.5f;

    public List<Image> imgLogos = new();
    public bool isDone;

    protected override void Start()
    {
        Observable.Timer(TimeSpan.FromSeconds(AutoDoneSeconds), EngineContext.Current.ScaledTime).Subscribe(_ => OnClickDone()).AddTo(this);
        SetAlpha(0);
        StartCoroutine(Fade());
    }

    private IEnumerator Fade()
    {
        yield return new WaitForSeconds(FadeDelaySeconds);
        var endOfFrame = new WaitForEndOfFrame();
        for (int i = 0; i < FadeSteps; i++)
        {
            if (isDone) yield break;
            // The last step, i = 24, gives 0.96; the full 1 is set by OnClickDone, which the
            // loop's end leads to.
            SetAlpha(0.04f * i);
            yield return endOfFrame;
        }
        if (!isDone) OnClickDone();
    }

    private void SetAlpha(float a)
    {
        foreach (var img in imgLogos) img.color = Color.white.WithAlpha(a);
    }

    public void OnClickDone()
    {
        if (isDone) return;
        // Set before the leave delay, so Fade stops at its next step instead of dimming the logos
        // that the next line shows in full, and a second tap cannot queue another scene load.
        isDone = true;
        SetAlpha(1);
        Observable.Timer(TimeSpan.FromSeconds(LeaveSeconds), EngineContext.Current.ScaledTime)
            .Subscribe(_ => SceneManager.LoadScene(LoginManager.SceneName)).AddTo(this);
    }

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var root = canvas.transform;
        root.gameObject.SetActive(false);
        PatchInfo.AddTo(root);
        var back = UiKit.Image(UiKit.Fill(root, "Backdrop"), "UI/Backdrop", Color.white, raycast: true);
        back.transform.SetAsFirstSibling();
        var ctl = root.gameObject.AddComponent<LogoManager>();
        var tap = back.gameObject.AddComponent<Button>();
        tap.pressedScale = 1;
        tap.onClick.AddPersistentListener(ctl, static c => c.OnClickDone());
        var studio = UiKit.Image(root, "imgStudio", "Logo/Studio", Color.white, Anchor.Center, new Vector2(0, 90), new Vector2(300, 300));
        studio.preserveAspect = true;
        var title = UiKit.Image(root, "imgTitle", "Logo/Title", Color.white, Anchor.Center, new Vector2(0, -180), new Vector2(360, 180));
        title.preserveAspect = true;
        ctl.imgLogos.Add(studio);
        ctl.imgLogos.Add(title);
        root.gameObject.SetActive(true);
    }
}
