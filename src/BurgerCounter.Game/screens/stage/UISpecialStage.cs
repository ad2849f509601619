/*
 * Draws one stage button of a special chapter and opens the ready popup when it is tapped. Build
 * makes the button with its child graphics, and InitData then binds it to a stage and sets the
 * texts, sprites and lock from the star counts held by UserManager. A tap reads those counts
 * again, so the lock test and the popup follow the current counts and not what was last drawn.
 * InitData has to run before a tap does anything, and again to redraw the button after stars
 * change.
 */
namespace BurgerCounter.Game.Screens.Stage;

/// <summary>One stage button of a special chapter's stage panel: its number, stars and lock.</summary>
public sealed class UISpecialStage : Component
{
    public Text? txStage;
    public Text? txGameType;
    public Image? imgStage;
    public Sprite? sptOpen, sptClear;
    public GameObject? objDisable;
    public Image? imgStar;
    public List<UISpriteStar> sptStars = new();
    public Sprite? sptDefault;
    /// <summary>
    /// Null until InitData runs; until then IsLocked answers false and OnClickStage returns at
    /// once.
    /// </summary>
    [NonSerialized] public SpecialStageData? stageInfoJson;

    public void InitData(SpecialStageData _stageInfoJson)
    {
        stageInfoJson = _stageInfoJson;
        // Buttons take their stage's name, so scripts can find a stage by path.
        gameObject.name = "Stage" + _stageInfoJson.Stage;
        if (txStage != null) txStage.text = string.Format("{0}", _stageInfoJson.Stage);
        if (txGameType != null)
        {
            // GoalNameId gives -1 for a type without a goal name, and the text is then left empty.
            int title = StageUi.GoalNameId(_stageInfoJson.eGameType);
            txGameType.text = title > 0 ? JsonManager.Ins.GetString(title) : "";
        }
        int stars = UserManager.Ins.stageData.GetSpecialStarCount(_stageInfoJson.Chapter, _stageInfoJson.Stage);
        if (imgStar != null) imgStar.sprite = GetStar(stars);
        // One star is enough for the clear disc; a stage with none gets the open disc, and
        // objDisable covers it while it is locked.
        if (imgStage != null) imgStage.sprite = stars > 0 ? sptClear : sptOpen;
        // IsLocked reads stageInfoJson, so this depends on the assignment at the top of the
        // method.
        objDisable?.SetActive(IsLocked());
    }

    /// <summary>Stage 1 is always open; a later stage opens once the stage before it in the chapter has a star.</summary>
    public bool IsLocked() => stageInfoJson != null && stageInfoJson.Stage > 1
        && UserManager.Ins.stageData.GetSpecialStarCount(stageInfoJson.Chapter, stageInfoJson.Stage - 1) < 1;

    /// <summary>
    /// Looks for an entry with exactly this count before falling back. With the list from Build, 2
    /// gives Star2, 0 matches no entry and gives sptDefault, and a count above the list such as 5
    /// gives the entry for 3.
    /// </summary>
    public Sprite? GetStar(int clearCount)
    {
        var exact = sptStars.Find(s => s.star == clearCount);
        if (exact != null) return exact.sptStar;
        if (clearCount <= 0) return sptDefault;
        return sptStars.Find(s => s.star == 3)?.sptStar;
    }

    public void OnClickStage()
    {
        // The lock is tested here as well, so a locked stage stays shut whether or not its lock
        // picture stops the tap.
        if (stageInfoJson == null || IsLocked()) return;
        PopupBox.Ins.Show(PopupBoxType.PopupBoxReadyStage, new PopupBoxReadyStageParam
        {
            canvasType = PopupCanvasType.Popup_Middle, isCloseToPopup = true, specialStageData = stageInfoJson,
            currentCount = UserManager.Ins.stageData.GetSpecialStarCount(stageInfoJson.Chapter, stageInfoJson.Stage),
        });
    }

    /// <summary>The button template: a stage disc with its number, a star strip under it and a lock over it.</summary>
    public static UISpecialStage Build(RectTransform parent)
    {
        var rt = UiKit.Node(parent, "uiSpecialStage", Anchor.TopLeft, Vector2.Zero, new Vector2(140, 164));
        var c = rt.gameObject.AddComponent<UISpecialStage>();
        var disc = UiKit.Image(rt, "btStage", "Stage/Open", Color.white, Anchor.Top, new Vector2(0, -56), new Vector2(104, 104), raycast: true);
        disc.preserveAspect = true;
        c.imgStage = disc;
        c.sptOpen = Resources.Load<Sprite>("Stage/Open");
        c.sptClear = Resources.Load<Sprite>("Stage/Clear");
        var bt = disc.gameObject.AddComponent<Button>();
        bt.targetGraphic = disc;
        bt.onClick.AddPersistentListener(c, static s => s.OnClickStage());
        disc.gameObject.AddComponent<AudioClickSound>();
        c.txStage = UiKit.Label(UiKit.Fill(disc.transform, "txStage", 0, 0, 0, 8), "", 34, Palette.White, TextAnchor.MiddleCenter, bold: true);
        c.txStage.gameObject.AddComponent<Outline>().effectColor = Palette.Ink.WithAlpha(0.6f);
        c.imgStar = UiKit.Image(rt, "imgStar", "Star0", Color.white, Anchor.Top, new Vector2(0, -112), new Vector2(96, 34));
        c.imgStar.preserveAspect = true;
        c.txGameType = UiKit.Label(rt, "txGameType", "", 16, Palette.BrownSoft, Anchor.Bottom, new Vector2(0, 12), new Vector2(136, 22), TextAnchor.MiddleCenter, bold: true);
        UiStyle.ShrinkToFit(c.txGameType, 10);
        // Added after the disc at the same place and size, so it is drawn over it.
        var locked = UiKit.Image(rt, "objDisable", "Stage/Close", Color.white, Anchor.Top, new Vector2(0, -56), new Vector2(104, 104));
        locked.preserveAspect = true;
        c.objDisable = locked.gameObject;
        for (int i = 1; i <= 3; i++) c.sptStars.Add(new UISpriteStar { star = i, sptStar = Resources.Load<Sprite>("Star" + i) });
        c.sptDefault = Resources.Load<Sprite>("Star0");
        return c;
    }
}
