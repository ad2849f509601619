/*
 * Runs one burger play from its setup to its goal. StartPlay resolves the stage and stats, spends
 * boosters, sets the clock and the guest supply, then hands over to ReadyGo. After that two flows
 * meet in the order boxes: OnGuestMenu seats a guest in a free box, while OnClickFood stacks
 * pieces into makeFoods. A served order comes back through OnMatchFood and a lost guest through
 * GuestLeave; both queue the next guest, refresh the counters and may call OnGameEnd. isGameEnd
 * blocks taps and seating, and a box counts as free while its requestFoods is empty.
 */
using System.Collections;
using BurgerCounter.Game.Scenes;
using BurgerCounter.Game.Services;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// The controller of the Game scene: resolves the stage, applies stats and boosters, seats guests, builds
/// the player's burger from taps, scores serves, counts guests and decides when the play reaches its goal.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>
    /// Looked up by foodNumber; movePosY is how far the next piece is raised above this one.
    /// </summary>
    public List<UIFoodData> uiFoodDatas = new();
    public RectTransform? burgerGroup;
    public GameObject? objFoodTemplate;
    public GameObject? objCoke;
    public List<UIOrderBox> uIOrderBoxes = new();
    public List<UIGuestSprite> uiGuestSprites = new();
    public Text? txTime, txNeedCount, txGold, txSuccessCount, txFailCount;
    public Button? btEnd, btPause;
    public List<UIGameFoodButtons> uIGameFoodButtons = new();
    public Slider? sdCombo;
    public Text? txCombo;
    public Image? imgCombo;
    public Animator? animCombo;
    public GameObject? imgFeverBG;
    public Image? imgReadyStart;
    public Animator? animReadyStart;
    public Sprite? sptReady, sptStart;

    /// <summary>
    /// Food numbers in the order they were tapped, bottom first: a bun, two fillings and a closing
    /// bun give 1, 2, 3, 1.
    /// </summary>
    public List<int> makeFoods = new();
    public float currentTime;
    /// <summary>
    /// Starts true, so taps made before the play is running are ignored and no guest is seated.
    /// </summary>
    public bool isGameEnd = true;
    /// <summary>
    /// Guests still to be seated, not guests served: OnGuestMenu takes one off as it fills a box.
    /// </summary>
    public int lastGuest;
    public int getGold;
    public int successGuest, failGuest;
    public bool isAdsReplay, isDiaReplay;
    public int comboCount;
    [NonSerialized] public Coroutine? ComboWaitCour;
    public bool isFeverTime;
    public float comboWaitTimeMax = 7;
    public float fWaitCombo;
    [NonSerialized] public StageData? stageDataJson;
    public float cokePercent;
    public bool isGoldPlusItem, isTimePlusItem, isGuestFailItem;
    [NonSerialized] public GameObject? popupBoxPause;
    /// <summary>The next guest seated orders a drink whatever the drink chance (the first-play lesson teaches it).</summary>
    [NonSerialized] public bool drinkForNextGuest;
    /// <summary>
    /// isBread is set by the bottom bun and isMakeDone by the top one. isCoke is tracked apart from
    /// them, so the burger can be cleared while the drink stays on the counter.
    /// </summary>
    public bool isBread, isCoke, isMakeDone;
    /// <summary>
    /// Wait objects are kept and reused, so the stepping loops do not allocate a new one on each
    /// pass.
    /// </summary>
    [NonSerialized] private readonly WaitForFixedUpdate waitFixedUpdate = new();
    [NonSerialized] private readonly WaitForSeconds wait01f = new(0.1f);
    [NonSerialized] private readonly WaitForEndOfFrame waitEndOfFrame = new();

    /// <summary>The play's one source of random draws (guests, delays, orders).</summary>
    [NonSerialized] public IGameRandom random = new SeededGameRandom(0);
    [NonSerialized] private List<StatData> stats = new();

    /// <summary>
    /// Falls back to TimeGold while no stage is resolved, so callers need no null check.
    /// </summary>
    public EGameType GameType => stageDataJson?.eGameType ?? EGameType.TimeGold;
    /// <summary>
    /// In these two types piece values and the drink chance use the stat's Default alone, without
    /// the player's levels.
    /// </summary>
    private bool IsTimeAttack => GameType is EGameType.StatMode or EGameType.NoStatMode;

    /// <summary>
    /// Replaces the seed 0 source before Start runs, so that StartPlay and the guest routines draw
    /// from this play's own sequence.
    /// </summary>
    protected override void Awake() => random = SeededGameRandom.ForNextPlay();

    protected override void Start()
    {
        WatchWindow();
        StartPlay();
    }

    protected override void OnDestroy() => UnwatchWindow();

    private StatData? Stat(int type) => stats.Find(s => s.StatType == type);

    /// <summary>The button of a food number (8 the drink), if the play has one.</summary>
    public Button? FoodButton(int food) => uIGameFoodButtons.Find(b => b.id == food)?.button;

    /// <summary>
    /// Default plus PlusValue for each level the player has: a default of 10, a plus of 2 and level
    /// 3 give 16.
    /// </summary>
    private double StatValue(StatData s) => s.Default + s.PlusValue * UserManager.Ins.statInfo.GetLevel(s.StatType);

    /// <summary>The start of a play: stage, drink chance, boosters, counters, clock, buttons, then ready/go.</summary>
    public void StartPlay()
    {
        GoogleAdsManager.Ins.HideBannerAds();
        AudioManager.Ins.PlayBGM(EAudioBGM.Game);
        // Loaded before the first Stat call, which searches this list and would otherwise find no
        // drink chance, time bonus or piece value.
        stats = JsonManager.Ins.GetJson<StatData>();
        var cokeStat = Stat((int)EStatType.Coke_Percent);
        var user = UserManager.Ins;
        // A special stage is copied into a StageData, so the rest of the play reads one type
        // whichever source it came from. With stage -1 and no special data, the table is searched
        // instead.
        if (user.playStage == -1 && user.specialStageData != null)
        {
            var sp = user.specialStageData;
            stageDataJson = new StageData
            {
                GameType = sp.GameType, GameTypeValue0 = sp.GameTypeValue0, GameTypeValue1 = sp.GameTypeValue1,
                MaxFoodCount = sp.MaxFoodCount, NeedFood = sp.NeedFood,
            };
        }
        else stageDataJson = JsonManager.Ins.GetJson<StageData>().Find(s => s.Stage == user.playStage);
        // Returning here leaves ReadyGo unstarted; the only step offered is the popup's button
        // back to the Main scene.
        if (stageDataJson == null)
        {
            ShowMissingStage();
            return;
        }
        if (cokeStat != null) cokePercent = IsTimeAttack ? cokeStat.Default : (float)StatValue(cokeStat);

        foreach (var id in user.useItemIDs)
        {
            // A booster counts only while the player still owns one; the count never drops below zero.
            if (user.itemInfo.GetItemCount(id) <= 0) continue;
            user.itemInfo.UseItemCount(id, 1);
            // Item 1 doubles the gold of a serve, item 2 adds 20 to the clock or 3 to the guests
            // depending on the type, and item 3 is passed to the order boxes when they are filled.
            if (id == 1) isGoldPlusItem = true;
            else if (id == 2) isTimePlusItem = true;
            else if (id == 3) isGuestFailItem = true;
        }

        foreach (var box in uIOrderBoxes) box.gameObject.SetActive(false);
        objFoodTemplate?.SetActive(false);
        objCoke?.SetActive(false);
        if (txGold != null) { Show(txGold, true); txGold.text = "0"; }

        var s = stageDataJson;
        // A stage is limited by its clock or by its guests. The other limit is set too high to
        // matter: 1000 guests for the timed types, a clock of 1,000,000 for the counted ones.
        switch (GameType)
        {
            case EGameType.TimeCount:
                Counters(time: true, need: false, success: true, fail: false);
                currentTime = s.GameTypeValue0 + (isTimePlusItem ? 20 : 0);
                lastGuest = 1000;
                break;
            case EGameType.TimeGold:
                Counters(true, false, false, false);
                currentTime = s.GameTypeValue0 + (isTimePlusItem ? 20 : 0);
                lastGuest = 1000;
                break;
            case EGameType.CountCount:
                Counters(false, true, false, true);
                currentTime = 1_000_000;
                lastGuest = s.GameTypeValue0 + (isTimePlusItem ? 3 : 0);
                break;
            case EGameType.CountGold:
                Counters(false, true, false, false);
                currentTime = 1_000_000;
                lastGuest = s.GameTypeValue0 + (isTimePlusItem ? 3 : 0);
                break;
            default:
                Counters(true, false, false, false);
                currentTime = s.GameTypeValue0;
                lastGuest = 1000;
                break;
        }
        // Added after the switch because the switch assigns currentTime and would overwrite the
        // bonus.
        var timeStat = Stat((int)EStatType.TimeAdd);
        if (timeStat != null) currentTime += (float)StatValue(timeStat);

        if (txTime != null) txTime.text = ClockText(currentTime);
        btEnd?.gameObject.SetActive(false);
        // NeedFood is the highest food number in use: with 4, buttons 1 to 4 and the drink respond
        // and 5 to 7 do not.
        foreach (var b in uIGameFoodButtons)
            if (b.button != null) b.button.interactable = b.id == 8 || s.NeedFood >= b.id;
        StartCoroutine(ReadyGo());
        sdCombo?.gameObject.SetActive(false);
    }

    private void Counters(bool time, bool need, bool success, bool fail)
    {
        Show(txTime, time);
        Show(txNeedCount, need);
        Show(txSuccessCount, success);
        Show(txFailCount, fail);
    }

    /// <summary>
    /// Switches the label's parent rather than the label, so the pill and icon around the text
    /// disappear with it.
    /// </summary>
    private static void Show(Text? t, bool on) => t?.transform.parent?.gameObject.SetActive(on);

    private void ShowMissingStage()
    {
        var p = new PopupBoxYesParam
        {
            canvasType = PopupCanvasType.Popup_Top,
            Title = JsonManager.Ins.GetString(3),
            Desc = JsonManager.Ins.GetString(0),
            btYesName = JsonManager.Ins.GetString(1),
        };
        p.subjectYes.Subscribe(_ => LoadManager.LoadScene(ESceneType.Main, ESceneType.Game));
        PopupBox.Ins.Show(PopupBoxType.PopupBoxYes, p);
    }

    /// <summary>An ingredient, bun or drink button.</summary>
    public void OnClickFood(int num)
    {
        if (isGameEnd) return;
        // Handled before the isMakeDone test, so a drink can still be added to a closed burger. A
        // second tap changes nothing.
        if (num == 8)
        {
            if (!isCoke)
            {
                objCoke?.SetActive(true);
                isCoke = true;
            }
            return;
        }
        if (isMakeDone) return;
        var data = uiFoodDatas.Find(f => f.foodNumber == num);
        if (data == null) return;
        // A burger must begin with the bun, food 1; a filling tapped first only shows a notice and
        // adds nothing to makeFoods.
        if (!isBread && num >= 2)
        {
            PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
            {
                canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, NoTouchAlpha = 0, waitTime = 1,
                NotifiText = JsonManager.Ins.GetString(199), isAvoidDuplication = true,
            });
            return;
        }
        if (burgerGroup == null || objFoodTemplate == null) return;
        float target = 0;
        // Child 0 is the template, hence the test for more than one child. The height is read
        // before the new piece is created, while the last child is still the previous piece. A bun
        // at 0 with a lift of 24 puts food 2 at 24, and its lift of 13 puts the next at 37. An
        // empty makeFoods starts again from 0, even if discarded pieces are still in the group.
        if (burgerGroup.childCount > 1 && makeFoods.Count > 0)
        {
            var last = uiFoodDatas.Find(f => f.foodNumber == makeFoods[^1]);
            target = (last?.movePosY ?? 0) + burgerGroup.GetChild(burgerGroup.childCount - 1).localPosition.Y;
        }
        var piece = GameObject.Instantiate(objFoodTemplate, burgerGroup, false);
        if (!piece.IsAlive()) return;
        piece.SetActive(true);
        StartCoroutine(FoodAnimCour(piece, target));
        if (piece.TryGetComponent<Image>(out var img))
        {
            makeFoods.Add(num);
            // The first bun takes sptFood and opens the burger; the second takes sptBread and
            // closes it, after which only the drink button has an effect.
            if (isBread && num == 1)
            {
                img.sprite = data.sptBread;
                isMakeDone = true;
            }
            else
            {
                img.sprite = data.sptFood;
                if (num == 1) isBread = true;
            }
        }
    }

    /// <summary>Drops a piece onto the burger: from 15 units above, half a unit a frame.</summary>
    private IEnumerator FoodAnimCour(GameObject piece, float posY)
    {
        // 15 units in steps of 0.5 make 30 frames, so the drop lasts half a second at 60 frames a
        // second and longer at lower rates.
        float offset = 15;
        var baseLocal = piece.transform.localPosition;
        while (offset > 0)
        {
            // The burger can be served or thrown away while this piece is still falling.
            if (!piece.IsAlive()) yield break;
            piece.transform.localPosition = new Vector3(baseLocal.X, posY + offset, baseLocal.Z);
            offset -= 0.5f;
            yield return waitEndOfFrame;
        }
        // The loop's last position is half a unit too high, so the exact height is written here.
        if (piece.IsAlive()) piece.transform.localPosition = new Vector3(baseLocal.X, posY, baseLocal.Z);
    }

    /// <summary>
    /// Clears the burger but leaves the drink, since a serve uses the drink up only when the guest
    /// ordered one.
    /// </summary>
    public void OnDestoryBurger()
    {
        makeFoods.Clear();
        // Runs backwards so that a removal cannot shift the children still to be visited, and
        // stops at 1 to keep the template. Each piece is hidden before it is destroyed, so it
        // vanishes at once.
        if (burgerGroup != null)
            for (int i = burgerGroup.childCount - 1; i >= 1; i--)
            {
                var child = burgerGroup.GetChild(i).gameObject;
                child.SetActive(false);
                Destroy(child);
            }
        isMakeDone = false;
        isBread = false;
    }

    /// <summary>The trash button.</summary>
    public void OnClickDestoryBurger()
    {
        if (isGameEnd) return;
        OnDestoryBurger();
        objCoke?.SetActive(false);
        isCoke = false;
    }

    /// <summary>
    /// Food numbers double as stat types here. A food without a stat is worth 0, and a fraction
    /// gained from levels is cut off.
    /// </summary>
    private int PieceValue(int food)
    {
        var s = Stat(food);
        if (s == null) return 0;
        return IsTimeAttack ? s.Default : (int)Math.Truncate(StatValue(s));
    }

    /// <summary>A box served its guest: score the burger (and drink) and seat the next guest.</summary>
    public void OnMatchFood(int guestIndex, bool isCokeNeed, Image? imgGuest)
    {
        int baseGold = 0;
        // Must be summed before OnDestoryBurger empties makeFoods.
        foreach (var f in makeFoods) baseGold += PieceValue(f);
        OnDestoryBurger();
        if (isCokeNeed)
        {
            baseGold += PieceValue(8);
            objCoke?.SetActive(false);
            isCoke = false;
        }
        if (imgGuest != null) StartCoroutine(GuestAnim(imgGuest));
        // The box must have emptied its requestFoods before the routine checks it, or the routine
        // stops and the slot gets no new guest.
        StartCoroutine(OnGuestMenu(guestIndex, 0));
        // Runs before the gold is worked out, so the bonus uses the updated comboCount. With
        // pieces worth 50 and a count of 3, 50 * 1.09 = 54.5 is cut to 54, and the gold booster
        // makes it 108.
        ComboStep();
        int gold = (int)Math.Truncate(baseGold * (1 + 0.03 * comboCount));
        if (isGoldPlusItem) gold *= 2;
        getGold = Saturating.Add(getGold, gold);
        successGuest++;
        UITextReflash();
        UserManager.Ins.SetCollectionValue(ECollectionType.BurgerSell, 1);
        var s = stageDataJson!;
        // Types 3 and 4 end once served and lost guests together reach GameTypeValue0.
        if (s.GameType is 3 or 4 && successGuest + failGuest >= s.GameTypeValue0) OnGameEnd();
    }

    /// <summary>A guest ran out of patience.</summary>
    public void GuestLeave(int guestIndex)
    {
        failGuest++;
        UITextReflash();
        StartCoroutine(OnGuestMenu(guestIndex, 0));
        var s = stageDataJson!;
        // Here the play also ends when the losses exceed GameTypeValue1: with a value of 3, the
        // third loss is allowed and the fourth ends it.
        if (s.GameType is 3 or 4 && (successGuest + failGuest >= s.GameTypeValue0 || failGuest > s.GameTypeValue1)) OnGameEnd();
    }

    public void GuestOffAnim(Image imgGuest) => StartCoroutine(GuestAnim(imgGuest));

    /// <summary>
    /// Shows the guest at full opacity for two fixed steps, then fades it by a tenth a step before
    /// hiding it.
    /// </summary>
    private IEnumerator GuestAnim(Image imgGuest)
    {
        imgGuest.color = new Color(1, 1, 1, 1);
        yield return waitFixedUpdate;
        yield return waitFixedUpdate;
        float a = 1;
        while (a >= 0)
        {
            imgGuest.color = imgGuest.color.WithAlpha(a);
            yield return waitFixedUpdate;
            a -= 0.1f;
        }
        // A guest seated again in the meantime keeps its picture.
        var box = uIOrderBoxes.Find(b => b.imgGuest == imgGuest);
        if (box == null || box.requestFoods.Count == 0) imgGuest.gameObject.SetActive(false);
    }

    /// <summary>The next guest for a slot, after a random pause.</summary>
    public IEnumerator OnGuestMenu(int guestIndex, float plusWaitTime)
    {
        // Drawn before any check, so each run takes one number from the random sequence even when
        // the slot turns out to be taken.
        float d = random.Range(1.5f, 3f);
        var box = uIOrderBoxes.Find(b => b.guestIndex == guestIndex);
        if (box == null || box.requestFoods.Count > 0) yield break;
        if (plusWaitTime > 0) yield return new WaitForSeconds(plusWaitTime);
        yield return new WaitForSeconds(d);
        // Checked after the pause, because the play may have ended or another slot may have taken
        // the last guest meanwhile.
        if (isGameEnd || lastGuest <= 0) yield break;
        // Another routine may have seated this box while this one waited.
        if (box.requestFoods.Count > 0) yield break;
        box.gameObject.SetActive(true);
        int k = random.Range(1, uiGuestSprites.Count);
        var look = uiGuestSprites.Find(g => g.guestNumber == k);
        if (look == null)
        {
            Log.Error("uiGuestSprite == null");
            yield break;
        }
        // Counted only once a picture has been found, so a failed lookup does not use up a guest.
        lastGuest--;
        float coke = cokePercent;
        // Works for one guest: the chance is raised to 100 for this order and the flag is cleared.
        if (drinkForNextGuest)
        {
            coke = 100;
            drinkForNextGuest = false;
        }
        box.InitData(stageDataJson!.NeedFood, stageDataJson.MaxFoodCount, coke, look.sptGuest, isGuestFailItem);
        UITextReflash();
    }

    /// <summary>Refreshes the counters and checks the goal thresholds.</summary>
    public void UITextReflash()
    {
        var s = stageDataJson;
        if (s == null) return;
        switch (GameType)
        {
            case EGameType.TimeCount:
                SetText(txSuccessCount, string.Format("{0}/{1}", successGuest, s.GameTypeValue1));
                SetText(txGold, string.Format("{0}", getGold));
                // Reaching the goal only offers the Finish button; the play ends by itself at one
                // and a half times the goal. With a goal of 10 the button appears at 10 serves and
                // the end comes at 15.
                if (successGuest >= s.GameTypeValue1) btEnd?.gameObject.SetActive(true);
                if (s.GameTypeValue1 * 1.5 <= successGuest) OnGameEnd();
                break;
            case EGameType.TimeGold:
                SetText(txGold, string.Format("{0}/{1}", getGold, s.GameTypeValue1));
                if (getGold >= s.GameTypeValue1) btEnd?.gameObject.SetActive(true);
                if (s.GameTypeValue1 * 1.5 <= getGold) OnGameEnd();
                break;
            // Has no Finish button and no early end here; the guest totals in OnMatchFood and
            // GuestLeave close it.
            case EGameType.CountCount:
                SetText(txNeedCount, string.Format("{0}/{1}", lastGuest, s.GameTypeValue0));
                SetText(txFailCount, string.Format("{0}/{1}", failGuest, s.GameTypeValue1));
                SetText(txGold, string.Format("{0}", getGold));
                break;
            case EGameType.CountGold:
                SetText(txNeedCount, string.Format("{0}/{1}", lastGuest, s.GameTypeValue0));
                SetText(txGold, string.Format("{0}/{1}", getGold, s.GameTypeValue1));
                if (getGold >= s.GameTypeValue1) btEnd?.gameObject.SetActive(true);
                if (s.GameTypeValue1 * 1.5 <= getGold) OnGameEnd();
                break;
            default:
                SetText(txGold, string.Format("{0}", getGold));
                break;
        }
    }

    private static void SetText(Text? t, string text)
    {
        if (t != null) t.text = text;
    }
}
