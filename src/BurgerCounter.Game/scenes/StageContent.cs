/*
 * Shows one stage on the map and opens its ready popup when tapped. BuildRow creates the row's
 * objects and loads its sprites; the list then calls InitData to bind a stage, and may do so again
 * with another one as rows are reused. Stars and the selected stage come from UserManager, whose
 * OnStageSelect event keeps the selection marks of the rows in step. StatusOf works out the look
 * from the star counts, and both the sprite and the tooltip rely on it.
 */
using BurgerCounter.Game.Screens.Stage;

namespace BurgerCounter.Game.Scenes;

/// <summary>One stage of the map: its button in the open, cleared or locked look, its stars and the selection.</summary>
public sealed class StageContent : Component, ITooltipSource
{
    public List<StageStatus> stageStatuses = new();
    public List<UISpriteStar> sptStars = new();
    public Image? imgStar;
    public Button? btStage;
    public Text? txStage;
    public GameObject? imgSelect;
    [NonSerialized] public StageData? stageData;
    /// <summary>
    /// Star count as of the last InitData; the tooltip reads this copy, while OpenReady asks
    /// UserManager again.
    /// </summary>
    public int currentCount;
    [NonSerialized] private IDisposable? selection;

    protected override void Start()
    {
        btStage?.OnClickAsObservable().Subscribe(_ => OnClickStage()).AddTo(this);
    }

    /// <summary>
    /// Must overwrite everything that depends on the stage, since the row may still show the one it
    /// held before.
    /// </summary>
    public void InitData(StageData _stageData)
    {
        stageData = _stageData;
        // Recycled rows take their stage's name, so scripts can find a stage by path.
        gameObject.name = "Stage" + _stageData.Stage;
        var user = UserManager.Ins;
        imgSelect?.SetActive(user.stageSelectNumber == _stageData.Stage);
        if (btStage != null) btStage.transform.localPosition = new Vector3(_stageData.PosX, 0, 0);
        if (txStage != null) txStage.text = _stageData.Stage.ToString();
        currentCount = user.stageData.GetStarCount(_stageData.Stage);
        // BuildRow supplies entries for 0 to 3 stars; for any other count none is found and the
        // image keeps its previous sprite.
        var star = sptStars.Find(s => s.star == currentCount);
        if (star != null && imgStar != null) imgStar.sprite = star.sptStar;
        var img = btStage?.GetComponent<Image>();
        if (img != null) img.sprite = GetStageSprite(currentCount);
        // Subscribes once in the row's life, however often it is rebound. The handler reads the
        // stageData field when the event arrives, so it compares with the stage the row holds
        // then.
        selection ??= user.OnStageSelect.Subscribe(n => imgSelect?.SetActive(stageData != null && n == stageData.Stage)).AddTo(this);
    }

    public (string name, string desc) TooltipTexts()
    {
        var json = JsonManager.Ins;
        if (stageData == null) return ("", "");
        int title = StageUi.GoalTitleId(stageData.eGameType);
        // A negative title id means the game type has no goal text, and the description is then
        // the stars line alone.
        var goal = title >= 0 ? json.Format(title, stageData.GameTypeValue0, stageData.GameTypeValue1) : "";
        var stars = json.Format(StatusOf(currentCount) == EStageStatus.Close ? GameStrings.StageStarsLocked : GameStrings.StageStars, currentCount);
        return (json.Format(GameStrings.StageNumber, stageData.Stage), goal.Length > 0 ? goal + "\n" + stars : stars);
    }

    /// <summary>
    /// Stage 1 is never locked. Any other stage needs at least one star on the stage before it:
    /// with none on stage 4, stage 5 is Close even if it has stars of its own; with one on stage 4,
    /// it is Open at 0 stars and Clear from 1.
    /// </summary>
    public EStageStatus StatusOf(int clearCount)
    {
        if (stageData == null) return EStageStatus.Close;
        if (stageData.Stage == 1) return clearCount <= 0 ? EStageStatus.Open : EStageStatus.Clear;
        bool previous = UserManager.Ins.stageData.GetStarCount(stageData.Stage - 1) > 0;
        if (!previous) return EStageStatus.Close;
        return clearCount > 0 ? EStageStatus.Clear : EStageStatus.Open;
    }

    /// <summary>
    /// Besides choosing the sprite, this makes the button of stage 1 usable. It returns null when
    /// no entry matches the status.
    /// </summary>
    public Sprite? GetStageSprite(int clearCount)
    {
        var status = StatusOf(clearCount);
        if (stageData?.Stage == 1 && btStage != null) btStage.interactable = true;
        return stageStatuses.Find(s => s.eStageStatus == status)?.sptStage;
    }

    public void OnClickStage()
    {
        if (stageData == null) return;
        var user = UserManager.Ins;
        // Moves the selection mark at once in the rows listening; they compare with the number
        // sent, not with stageSelectNumber, which is set next.
        user.OnStageSelect.OnNext(stageData.Stage);
        user.stageSelectNumber = stageData.Stage;
        OpenReady(stageData);
    }

    /// <summary>A stage's ready popup, as a tap on its button opens it.</summary>
    public static void OpenReady(StageData stage)
        => PopupBox.Ins.Show(PopupBoxType.PopupBoxReadyStage, new PopupBoxReadyStageParam
        {
            canvasType = PopupCanvasType.Popup_Bottom, isCloseToPopup = true, stageData = stage, currentCount = UserManager.Ins.stageData.GetStarCount(stage.Stage),
        });

    public static GameObject BuildRow(RectTransform content)
    {
        var row = UiKit.Node(content, "StageRow", Anchor.TopLeft, Vector2.Zero, new Vector2(540, 124));
        var c = row.gameObject.AddComponent<StageContent>();
        var bt = UiKit.Node(row, "btStage", Anchor.Center, Vector2.Zero, new Vector2(104, 104));
        var img = UiKit.Image(bt, "Stage/Open", Color.white, raycast: true);
        img.preserveAspect = true;
        var button = bt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        bt.gameObject.AddComponent<AudioClickSound>();
        var select = UiKit.Image(bt, "imgSelect", "Stage/Select", Color.white, Anchor.Center, Vector2.Zero, new Vector2(136, 136));
        select.preserveAspect = true;
        // Siblings draw in order, so the ring stays beneath the number and the stars.
        select.transform.SetAsFirstSibling();
        var pulse = select.gameObject.AddComponent<Animator>();
        // The clip starts and ends at scale 0.95 with its peak of 1.06 halfway, so it loops
        // without a jump.
        pulse.AddDefaultClip(new AnimClip("Pulse", 1.2f, true, new[] { new AnimTrack("", AnimProperty.Scale, new Keyframe(0, 0.95f), new Keyframe(0.6f, 1.06f, Ease.InOutQuad), new Keyframe(1.2f, 0.95f, Ease.InOutQuad)) }));
        // Unscaled time keeps the pulse going when the game's time scale is 0.
        pulse.updateMode = AnimatorUpdateMode.UnscaledTime;
        var number = UiKit.Label(UiKit.Fill(bt, "txStage", 0, 0, 0, 8), "", 34, Palette.White, TextAnchor.MiddleCenter, bold: true);
        number.gameObject.AddComponent<Outline>().effectColor = Palette.Ink.WithAlpha(0.6f);
        var stars = UiKit.Image(bt, "imgStar", "Star0", Color.white, Anchor.Bottom, new Vector2(0, -14), new Vector2(96, 34));
        stars.preserveAspect = true;
        c.btStage = button;
        // A resting mouse reads the stage's goal and stars before opening it.
        UITooltip.FromSource(button);
        c.imgStar = stars;
        c.txStage = number;
        c.imgSelect = select.gameObject;
        // The sprite path is built from the enum member's name, so renaming a member means
        // renaming its image under Stage as well.
        foreach (var s in Enum.GetValues<EStageStatus>())
            c.stageStatuses.Add(new StageStatus { eStageStatus = s, sptStage = Resources.Load<Sprite>("Stage/" + s) });
        for (int i = 0; i <= 3; i++) c.sptStars.Add(new UISpriteStar { star = i, sptStar = Resources.Load<Sprite>("Star" + i) });
        return row.gameObject;
    }
}
