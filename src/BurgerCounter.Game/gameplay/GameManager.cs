using System.Collections;
using BurgerCounter.Game.Services;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// The controller of the Game scene: resolves the stage, applies stats and boosters, and runs the play's rules
/// (<see cref="Play"/>) one tick at a time on the game clock, showing what they do. Taps, keys and the gamepad
/// reach the rules through it; the end of a play credits, ranks and saves.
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

    [NonSerialized] public StageData? stageDataJson;
    [NonSerialized] public GameObject? popupBoxPause;
    [NonSerialized] private readonly WaitForFixedUpdate waitFixedUpdate = new();
    [NonSerialized] private readonly WaitForEndOfFrame waitEndOfFrame = new();
    [NonSerialized] private readonly List<int> noFoods = new();

    /// <summary>The rules of the play running here; null before it starts (or when its stage has no row).</summary>
    [NonSerialized] public Play? Model;

    /// <summary>The seed of this play's draws.</summary>
    [NonSerialized] public int seed;
    [NonSerialized] private bool drinkAsked;
    [NonSerialized] private double tickTime;
    /// <summary>When the play started (the service-corrected time), for its replay.</summary>
    [NonSerialized] private DateTime playedAt;

    public EGameType GameType => stageDataJson?.eGameType ?? EGameType.TimeGold;

    // The play's state, as the rules hold it. Setting a value by hand (tests, tools) marks the play altered: its inputs no longer describe it.
    public List<int> makeFoods => Model?.makeFoods ?? noFoods;
    public bool isGameEnd => Model?.isGameEnd ?? true;
    public float currentTime { get => Model?.currentTime ?? 0; set => Alter(m => m.currentTime = value); }
    public int lastGuest { get => Model?.lastGuest ?? 0; set => Alter(m => m.lastGuest = value); }
    public int getGold { get => Model?.getGold ?? 0; set => Alter(m => m.getGold = value); }
    public int successGuest { get => Model?.successGuest ?? 0; set => Alter(m => m.successGuest = value); }
    public int failGuest { get => Model?.failGuest ?? 0; set => Alter(m => m.failGuest = value); }
    public bool isAdsReplay => Model?.isAdsReplay ?? false;
    public bool isDiaReplay => Model?.isDiaReplay ?? false;
    public int comboCount { get => Model?.comboCount ?? 0; set => Alter(m => m.comboCount = value); }
    public bool isFeverTime { get => Model?.isFeverTime ?? false; set => Alter(m => m.isFeverTime = value); }
    public float comboWaitTimeMax => Model?.comboWaitTimeMax ?? 7;
    public float fWaitCombo { get => Model?.fWaitCombo ?? 0; set => Alter(m => m.fWaitCombo = value); }
    public float cokePercent => Model?.cokePercent ?? 0;
    public bool isGoldPlusItem => Model?.isGoldPlusItem ?? false;
    public bool isTimePlusItem => Model?.isTimePlusItem ?? false;
    public bool isGuestFailItem => Model?.isGuestFailItem ?? false;
    public bool isBread => Model?.isBread ?? false;
    public bool isCoke => Model?.isCoke ?? false;
    public bool isMakeDone => Model?.isMakeDone ?? false;

    /// <summary>The next guest seated orders a drink whatever the drink chance (the first-play lesson asks for it before the play starts).</summary>
    public bool drinkForNextGuest
    {
        get => Model?.drinkForNextGuest ?? drinkAsked;
        set
        {
            if (!value) return;
            if (Model != null) Model.DrinkLesson();
            else drinkAsked = true;
        }
    }

    private void Alter(Action<Play> change)
    {
        if (Model == null) return;
        change(Model);
        Model.MarkAltered();
    }

    protected override void Awake()
    {
        seed = SeededGameRandom.ForNextPlay().Seed;
        // A replay asked for is taken here, before the scene's other parts start (the lessons stay away from it).
        watching = RunState.Current.watch;
        RunState.Current.watch = null;
    }

    protected override void Start()
    {
        WatchWindow();
        StartPlay();
    }

    protected override void OnDestroy()
    {
        UnwatchWindow();
        KeepUnfinished();
    }

    /// <summary>The button of a food number (<see cref="Foods.Drink"/> the drink), if the play has one.</summary>
    public Button? FoodButton(int food) => uIGameFoodButtons.Find(b => b.id == food)?.button;

    /// <summary>The start of a play: stage, boosters, the rules' setup, counters, buttons, then ready/go.</summary>
    public void StartPlay()
    {
        GoogleAdsManager.Ins.HideBannerAds();
        AudioManager.Ins.PlayBGM(EAudioBGM.Game);
        if (watching != null)
        {
            StartWatch(watching);
            return;
        }
        playedAt = UserManager.Ins.nowTime;
        var user = UserManager.Ins;
        stageDataJson = PlayLedger.ChosenStage(user);
        if (stageDataJson == null)
        {
            ShowMissingStage();
            return;
        }
        var applied = PlayLedger.TakeBoosters(user);
        Begin(PlaySetups.For(PlayLedger.RulesOf(user, stageDataJson), applied, seed));
        ShowStart();
    }

    /// <summary>The counter as a play starts: empty slots and burger, the counters of the game type, the buttons; then ready/go.</summary>
    private void ShowStart()
    {
        var s = stageDataJson!;
        foreach (var box in uIOrderBoxes) box.gameObject.SetActive(false);
        objFoodTemplate?.SetActive(false);
        objCoke?.SetActive(false);
        if (txGold != null) { Show(txGold, true); txGold.text = "0"; }
        switch (GameType)
        {
            case EGameType.TimeCount: Counters(time: true, need: false, success: true, fail: false); break;
            case EGameType.CountCount: Counters(false, true, false, true); break;
            case EGameType.CountGold: Counters(false, true, false, false); break;
            default: Counters(true, false, false, false); break;
        }
        if (txTime != null) txTime.text = ClockText(currentTime);
        btEnd?.gameObject.SetActive(false);
        foreach (var b in uIGameFoodButtons)
            if (b.button != null) b.button.interactable = b.id == Foods.Drink || s.NeedFood >= b.id;
        Model!.Begin();
        StartCoroutine(Drive());
        sdCombo?.gameObject.SetActive(false);
    }

    /// <summary>Makes the rules of the play from its setup and shows them here.</summary>
    private void Begin(PlaySetup setup)
    {
        Model = new Play(setup) { Observer = this };
        if (drinkAsked) Model.DrinkLesson();
        drinkAsked = false;
    }

    /// <summary>Steps the rules on the game clock: one tick for every tick of scaled time that has passed (a pause passes none).</summary>
    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            if (watching != null) AdvanceWatch(Time.deltaTime);
            else Advance(Time.deltaTime);
        }
    }

    private void Advance(float seconds)
    {
        var m = Model;
        if (m == null) return;
        tickTime += seconds;
        while (tickTime + 1e-9 >= RulesInfo.TickSeconds)
        {
            tickTime -= RulesInfo.TickSeconds;
            m.Step();
        }
    }

    protected override void LateUpdate()
    {
        var m = Model;
        if (m == null) return;
        if (sdCombo != null && sdCombo.gameObject.activeSelf) sdCombo.value = m.isFeverTime ? m.feverLeft : m.fWaitCombo;
        foreach (var box in uIOrderBoxes) box.ShowPatience();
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
        var p = Dialogs.Message(JsonManager.Ins.GetString(GameStrings.SomethingWentWrong));
        p.subjectYes.Subscribe(_ => SceneChange.To(ESceneType.Main, ESceneType.Game));
        p.Show();
    }

    /// <summary>The player's own inputs; a replay being watched takes none.</summary>
    private Play? Taking => watching == null ? Model : null;

    /// <summary>An ingredient, bun or drink button.</summary>
    public void OnClickFood(int num) => Taking?.OnClickFood(num);

    /// <summary>Empties the burger in progress (the drink stays).</summary>
    public void OnDestoryBurger() => Alter(m => m.OnDestoryBurger());

    /// <summary>The trash button.</summary>
    public void OnClickDestoryBurger() => Taking?.OnClickDestoryBurger();

    /// <summary>A tap on a guest's order (the box checks what it can say about a mismatch).</summary>
    public void OnClickMatch(int guestIndex) => Taking?.OnClickMatch(guestIndex);

    /// <summary>Counts a departure from a slot, as if its guest had run out of patience.</summary>
    public void GuestLeave(int guestIndex) => Model?.GuestLeave(guestIndex);

    public void GuestOffAnim(Image imgGuest) => StartCoroutine(GuestAnim(imgGuest));

    /// <summary>Draws the counters again. Only a view refresh: the goals are the rules' to check, on their own steps.</summary>
    public void UITextReflash() => ShowCounters();

    private static void SetText(Text? t, string text)
    {
        if (t != null) t.text = text;
    }
}
