/*
 * Pauses the running play by setting the time scale to 0 in Start, and sets it back to 1 on both
 * ways out, resume and a confirmed quit. The mute buttons and sliders write to AudioManager and
 * call VolumeChange; UIVolume works the other way and brings the controls in line with
 * AudioManager. Quitting goes through a yes/no popup whose subscriptions live in aOnClickQuit
 * until it is answered or asked again. Template builds the panel, using VolumeRow once for music
 * and once for sound.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>The pause screen: music and sound settings, resume, and quit to the lobby.</summary>
public sealed class PopupBoxPause : PopupBoxBase
{
    public Slider? sdBGM, sdSFX;
    /// <summary>
    /// The green marks lying over the mute buttons' crosses: shown while the channel sounds, hidden
    /// while it is muted.
    /// </summary>
    public GameObject? objBGMOn, objSFXOn;
    public Text? txBGMValue, txSFXValue, txStage;
    /// <summary>
    /// Holds the subscriptions to the open quit question; null when none is waiting for an answer.
    /// </summary>
    [NonSerialized] public CompositeDisposable? aOnClickQuit;
    /// <summary>
    /// True while UIVolume sets the controls, so that the slider handlers do not take its values
    /// for the player's input.
    /// </summary>
    [NonSerialized] private bool refreshing;

    protected override void Start()
    {
        ShowPercent(txBGMValue, sdBGM?.value ?? 0);
        ShowPercent(txSFXValue, sdSFX?.value ?? 0);
        UIVolume();
        var user = UserManager.Ins;
        if (txStage != null)
        {
            // playStage carries either a mode or a stage number, so the special values are tested
            // first. A special stage without its data falls through to the plain stage title.
            txStage.text = user.playStage switch
            {
                (int)EGameType.StatMode => JsonManager.Ins.GetString(GameStrings.Marathon),
                (int)EGameType.NoStatMode => JsonManager.Ins.GetString(GameStrings.Sprint),
                UserManager.SpecialStage when user.specialStageData != null => JsonManager.Ins.Format(GameStrings.SpecialStageTitle, user.specialStageData.Chapter, user.specialStageData.Stage),
                _ => JsonManager.Ins.Format(GameStrings.StageTitle, user.playStage),
            };
        }
        // Holds everything that runs on scaled time until OnClickClose or a confirmed quit
        // restores it.
        Time.timeScale = 0;
    }

    private static void ShowPercent(Text? t, float v)
    {
        // The cast cuts off the fraction: 0.5 gives "50%", 0.999 gives "99%".
        if (t != null) t.text = string.Format("{0}%", (int)(v * 100));
    }

    /// <summary>
    /// Copies AudioManager's state into the marks, sliders and percentages; called at the start and
    /// after each mute click.
    /// </summary>
    public void UIVolume()
    {
        var a = AudioManager.Ins;
        refreshing = true;
        objBGMOn?.SetActive(!a.isBgmMute);
        objSFXOn?.SetActive(!a.isSfxMute);
        // A muted channel shows 0 although its stored volume is left untouched. Setting without
        // notice keeps the change handler from writing that 0 back.
        sdBGM?.SetValueWithoutNotify(a.isBgmMute ? 0 : a.bgmVolume);
        sdSFX?.SetValueWithoutNotify(a.isSfxMute ? 0 : a.sfxVolume);
        ShowPercent(txBGMValue, sdBGM?.value ?? 0);
        ShowPercent(txSFXValue, sdSFX?.value ?? 0);
        refreshing = false;
    }

    /// <summary>
    /// Unmuting goes to full volume and not to the earlier one: at 30%, mute and unmute end at
    /// 100%. The stored volume may be 0 after the slider was dragged down, which would leave the
    /// music silent though switched on.
    /// </summary>
    public void OnClickBGMMute()
    {
        var a = AudioManager.Ins;
        a.isBgmMute = !a.isBgmMute;
        if (!a.isBgmMute) a.bgmVolume = 1;
        a.VolumeChange();
        UIVolume();
    }

    /// <summary>
    /// Works as for the music: switching the sound back on sets it to full volume.
    /// </summary>
    public void OnClickSFXMute()
    {
        var a = AudioManager.Ins;
        a.isSfxMute = !a.isSfxMute;
        if (!a.isSfxMute) a.sfxVolume = 1;
        a.VolumeChange();
        UIVolume();
    }

    /// <summary>
    /// Ties the mute state to the slider: reaching 0 mutes and hides the mark, and any value above
    /// 0 unmutes. From 0 to 0.5 the music comes back on and the label reads "50%".
    /// </summary>
    public void OnChangedBGMSlider(float v)
    {
        if (refreshing) return;
        var a = AudioManager.Ins;
        if (v > 0 && a.isBgmMute) { a.isBgmMute = false; objBGMOn?.SetActive(true); }
        if (v <= 0 && !a.isBgmMute) { a.isBgmMute = true; objBGMOn?.SetActive(false); }
        ShowPercent(txBGMValue, v);
        a.bgmVolume = v;
        a.VolumeChange();
    }

    /// <summary>
    /// The same rule for the sound effects, with their own mark, label and volume.
    /// </summary>
    public void OnChangedSFXSlider(float v)
    {
        if (refreshing) return;
        var a = AudioManager.Ins;
        if (v > 0 && a.isSfxMute) { a.isSfxMute = false; objSFXOn?.SetActive(true); }
        if (v <= 0 && !a.isSfxMute) { a.isSfxMute = true; objSFXOn?.SetActive(false); }
        ShowPercent(txSFXValue, v);
        a.sfxVolume = v;
        a.VolumeChange();
    }

    public void OnClickClose()
    {
        Time.timeScale = 1;
        CloseSelf();
    }

    public void OnClickQuit()
    {
        var p = Dialogs.Question(JsonManager.Ins.GetString(GameStrings.LeaveStageQuestion), GameStrings.Ok, GameStrings.Cancel, PopupCanvasType.Popup_Middle, tapOutsideCloses: true);
        // Drops the subscriptions of an earlier question, so that one left unanswered cannot act
        // any more. Both answers are subscribed before the popup is shown.
        aOnClickQuit?.Dispose();
        aOnClickQuit = new CompositeDisposable();
        p.subjectYes.Subscribe(_ =>
        {
            aOnClickQuit?.Dispose();
            aOnClickQuit = null;
            // The time scale is global, so it has to be back at 1 before the lobby loads, or the
            // lobby would stand still.
            Time.timeScale = 1;
            StageUi.ResetPlaySelection();
            SceneChange.To(ESceneType.Main, ESceneType.Game);
            CloseSelf();
        }).AddTo(aOnClickQuit);
        // No only drops the subscriptions; the time scale stays 0 and the play remains paused
        // behind this popup.
        p.subjectNo.Subscribe(_ =>
        {
            aOnClickQuit?.Dispose();
            aOnClickQuit = null;
        }).AddTo(aOnClickQuit);
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYesNo, p);
    }

    /// <summary>
    /// Builds one channel's label, mute button, slider and percentage and hands back the parts
    /// Template stores. The name goes into the child names, as in "btBGMMute" and "sdBGM"; y is the
    /// label's height, and the controls sit 54 below it.
    /// </summary>
    private static (Slider slider, GameObject on, Text value) VolumeRow(RectTransform panel, string name, int label, float y, PopupBoxPause popup, Action<PopupBoxPause> mute, Action<PopupBoxPause, float> change)
    {
        UiStyle.Localized(UiKit.Label(panel, "tx" + name, "", 24, Palette.Brown, Anchor.Top, new Vector2(-150, y), new Vector2(120, 34), TextAnchor.MiddleLeft, bold: true), label);
        var muteRt = UiKit.Node(panel, "bt" + name + "Mute", Anchor.Top, new Vector2(-180, y - 54), new Vector2(60, 60));
        var back = UiKit.Image(muteRt, "UI/Circle", Palette.CreamDark, raycast: true);
        var bt = muteRt.gameObject.AddComponent<Button>();
        bt.targetGraphic = back;
        bt.onClick.AddPersistentListener(popup, mute);
        UiKit.Image(muteRt, "Off", "Icon/Close", Palette.GreyDark, Anchor.Center, Vector2.Zero, new Vector2(30, 30)).preserveAspect = true;
        // Added after the cross and twice its size, so it covers the cross while switched on and
        // uncovers it when hidden.
        var on = UiKit.Image(muteRt, "On", null, Palette.Green, Anchor.Center, Vector2.Zero, new Vector2(60, 60));
        on.sprite = Resources.Load<Sprite>("UI/Circle");
        UiKit.Label(UiKit.Fill(on.transform, "Note"), "♪", 30, Palette.White, TextAnchor.MiddleCenter, bold: true);
        var slider = UiKit.Slider(panel, "sd" + name, Anchor.Top, new Vector2(20, y - 54), 240, Palette.Orange);
        slider.onValueChanged.AddPersistentListener(popup, change);
        var value = UiKit.Label(panel, "tx" + name + "Value", "0%", 22, Palette.Brown, Anchor.Top, new Vector2(186, y - 54), new Vector2(70, 30), TextAnchor.MiddleRight, bold: true);
        return (slider, on.gameObject, value);
    }

    public static GameObject Template()
    {
        var (popup, panel) = UiStyle.PopupFrame<PopupBoxPause>(PopupBoxType.PopupBoxPause, new Vector2(480, 560), GameStrings.Paused);
        // Left empty here, since the title depends on the play and is set in Start.
        popup.txStage = UiKit.Label(panel, "txStage", "", 24, Palette.OrangeDark, Anchor.Top, new Vector2(0, -110), new Vector2(400, 34), bold: true);
        (popup.sdBGM, popup.objBGMOn, popup.txBGMValue) = VolumeRow(panel, "BGM", GameStrings.Music, -160, popup, static p => p.OnClickBGMMute(), static (p, v) => p.OnChangedBGMSlider(v));
        (popup.sdSFX, popup.objSFXOn, popup.txSFXValue) = VolumeRow(panel, "SFX", GameStrings.Sound, -280, popup, static p => p.OnClickSFXMute(), static (p, v) => p.OnChangedSFXSlider(v));
        var quit = UiStyle.LocalizedButton(panel, "btQuit", GameStrings.Leave, UiStyle.Cancel, Anchor.Bottom, new Vector2(-105, UiStyle.Margin + 42), new Vector2(200, 84));
        quit.onClick.AddPersistentListener(popup, static p => p.OnClickQuit());
        var resume = UiStyle.LocalizedButton(panel, "btClose", GameStrings.Resume, Palette.Green, Anchor.Bottom, new Vector2(105, UiStyle.Margin + 42), new Vector2(200, 84));
        resume.onClick.AddPersistentListener(popup, static p => p.OnClickClose());
        return popup.gameObject;
    }
}
