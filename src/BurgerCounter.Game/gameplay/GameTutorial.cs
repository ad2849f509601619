using BurgerCounter.Game.Backend;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// The first-play lessons. In stage 1, once per account, the play stops (clock, patience, guests) while a hand
/// and a short text point at the first guest's order, the bun, each ingredient of the order in turn, the top
/// bun, the drink, the serve tap and the trash. Only the pointed control takes a tap; a tap anywhere else says
/// why it is not the one. Then the play is handed back. From stage 2 the first serve (combo) and the first
/// fever each get one such step. What was seen is kept in the player's record.
/// </summary>
public sealed class GameTutorial : Component
{
    public GameManager? gameManager;
    public Button? btPause;
    public Button? btTrash;
    public RectTransform? overlay;
    /// <summary>Dark covers around the pointed control: above, below, left and right of it. They take every tap that misses it.</summary>
    public RectTransform[] shades = Array.Empty<RectTransform>();
    public RectTransform? frame;
    public Image? hand;
    public Animator? handAnim;
    public RectTransform? panel;
    public Text? txBody, txWhy;
    public Button? btSkip;
    /// <summary>A clear button over the pointed area when what is shown there is not a control (the combo gauge).</summary>
    public Button? btHole;

    public const float HandSize = 84;
    private const float HolePad = 6;

    public enum StepKind { Order, Bun, Food, TopBun, Drink, Serve, Trash, Combo, Fever }

    /// <summary>One pointed place: what it teaches, the control that takes the right tap, and the text.</summary>
    public sealed class Step
    {
        public StepKind kind;
        public int food;
        public Button? button;
        public RectTransform[] targets = Array.Empty<RectTransform>();
        public string text = "";
    }

    [NonSerialized] private TutorialFlags pending;
    [NonSerialized] private TutorialFlags lesson;
    [NonSerialized] private readonly List<Step> steps = new();
    [NonSerialized] private int index = -1;
    [NonSerialized] private IDisposable? tapWatch;
    [NonSerialized] private UIOrderBox? box;
    [NonSerialized] private Rect hole;
    [NonSerialized] private Vector2 pointed;

    public bool IsRunning => index >= 0;
    public Step? Current => IsRunning ? steps[index] : null;
    public IReadOnlyList<Step> Steps => steps;
    public int StepIndex => index;
    /// <summary>The lessons this play may still show.</summary>
    public TutorialFlags Pending => pending;
    /// <summary>Where the hand's fingertip points, in canvas units: inside the control that takes the right tap.</summary>
    public Vector2 PointedAt => pointed;
    /// <summary>The object path of the control that takes the right tap (for the bot and scripted play).</summary>
    public string? TargetPath => Current is { } s ? GameScene.SceneName + "/" + UiDriver.PathOf((s.button ?? btHole)!.gameObject) : null;
    public string WhyText => txWhy?.text ?? "";

    /// <summary>The lessons running in the current play, if any is on screen.</summary>
    public static GameTutorial? Running => GameObject.FindObjectOfType<GameTutorial>() is { IsRunning: true } t ? t : null;

    protected override void Start()
    {
        overlay?.gameObject.SetActive(false);
        var user = UserManager.Ins;
        int stage = user.playStage;
        var seen = user.userInfo;
        if (RunState.Current.skipLessons || gameManager == null || gameManager.IsWatching) return;
        if (stage == 1 && !seen.HasSeen(TutorialFlags.Basics)) pending |= TutorialFlags.Basics;
        if (stage >= 2)
        {
            if (!seen.HasSeen(TutorialFlags.Combo)) pending |= TutorialFlags.Combo;
            if (!seen.HasSeen(TutorialFlags.Fever)) pending |= TutorialFlags.Fever;
        }
        // The lesson's guest orders a drink, so that the drink is taught too.
        if (pending.HasFlag(TutorialFlags.Basics)) gameManager.drinkForNextGuest = true;
    }

    protected override void Update()
    {
        var gm = gameManager;
        if (gm == null) return;
        if (IsRunning)
        {
            // A pause popup resumes the clock when it closes; the lesson keeps it stopped until it hands back.
            if (PopupBox.Ins.BlockingCount() == 0) Time.timeScale = 0;
            return;
        }
        if (pending == TutorialFlags.None || gm.isGameEnd) return;
        if (pending.HasFlag(TutorialFlags.Basics))
        {
            var seated = gm.uIOrderBoxes.FirstOrDefault(b => b.requestFoods.Count > 0 && b.gameObject.activeInHierarchy);
            if (seated != null) BeginBasics(seated);
        }
        else if (pending.HasFlag(TutorialFlags.Fever) && gm.isFeverTime) Begin(TutorialFlags.Fever, InfoStep(StepKind.Fever, GameStrings.LessonFever));
        else if (pending.HasFlag(TutorialFlags.Combo) && gm.comboCount >= 1 && !gm.isFeverTime) Begin(TutorialFlags.Combo, InfoStep(StepKind.Combo, GameStrings.LessonCombo));
    }

    private void BeginBasics(UIOrderBox seated)
    {
        box = seated;
        // The guest is shown whole at once (its fade-in would stand still with the clock), and the lesson builds
        // from an empty counter whatever was tapped before the guest came.
        seated.ShowGuestNow();
        gameManager!.OnClickDestoryBurger();
        var bt = seated.GetComponent<Button>();
        var order = seated.requestFoods;
        var list = new List<Step> { new() { kind = StepKind.Order, button = bt, text = S(GameStrings.LessonOrder) } };
        for (int i = 0; i < order.Count; i++)
        {
            int food = order[i];
            var kind = i == 0 ? StepKind.Bun : i == order.Count - 1 ? StepKind.TopBun : StepKind.Food;
            string text = kind switch { StepKind.Bun => S(GameStrings.LessonBun), StepKind.TopBun => S(GameStrings.LessonTopBun), _ => string.Format(S(GameStrings.LessonNextFood), FoodName(food)) };
            list.Add(new Step { kind = kind, food = food, button = gameManager!.FoodButton(food), text = text });
        }
        if (seated.isCoke) list.Add(new Step { kind = StepKind.Drink, food = 8, button = gameManager!.FoodButton(8), text = S(GameStrings.LessonCoke) });
        list.Add(new Step { kind = StepKind.Serve, button = bt, text = S(GameStrings.LessonServe) });
        list.Add(new Step { kind = StepKind.Trash, button = btTrash, text = S(GameStrings.LessonTrash) });
        Begin(TutorialFlags.Basics, list.ToArray());
    }

    private Step InfoStep(StepKind kind, int text)
    {
        var gm = gameManager!;
        var targets = new List<RectTransform>();
        if (gm.sdCombo != null) targets.Add(gm.sdCombo.transform);
        if (gm.imgCombo != null && gm.imgCombo.gameObject.activeInHierarchy) targets.Add(gm.imgCombo.transform);
        return new Step { kind = kind, targets = targets.ToArray(), text = S(text) };
    }

    private void Begin(TutorialFlags what, params Step[] list)
    {
        lesson = what;
        steps.Clear();
        steps.AddRange(list);
        index = -1;
        Time.timeScale = 0;
        overlay?.gameObject.SetActive(true);
        overlay?.SetAsLastSibling();
        Next();
    }

    private void Next()
    {
        tapWatch?.Dispose();
        tapWatch = null;
        index++;
        if (index >= steps.Count)
        {
            Finish(lesson, praise: true);
            return;
        }
        Show(steps[index]);
    }

    private void Show(Step step)
    {
        if (txBody != null) txBody.text = step.text;
        if (txWhy != null) txWhy.text = "";
        var targets = step.targets.Length > 0 ? step.targets : step.button != null ? new[] { step.button.transform } : Array.Empty<RectTransform>();
        hole = Union(targets);
        hole = Rect.MinMax(hole.xMin - HolePad, hole.yMin - HolePad, hole.xMax + HolePad, hole.yMax + HolePad);
        Place();
        bool info = step.button == null;
        btHole?.gameObject.SetActive(info);
        var taker = info ? btHole : step.button;
        if (taker != null) tapWatch = taker.onClick.AsObservable().Subscribe(_ => OnTaken());
    }

    private static Rect Union(RectTransform[] targets)
    {
        if (targets.Length == 0) return new Rect(0, 0, 0, 0);
        var r = targets[0].WorldRect;
        foreach (var t in targets.Skip(1))
        {
            var w = t.WorldRect;
            r = Rect.MinMax(Math.Min(r.xMin, w.xMin), Math.Min(r.yMin, w.yMin), Math.Max(r.xMax, w.xMax), Math.Max(r.yMax, w.yMax));
        }
        return r;
    }

    /// <summary>Lays the covers, the frame, the hand and the text out around the hole (canvas units, y up).</summary>
    private void Place()
    {
        if (overlay == null) return;
        var area = overlay.WorldRect;
        var h = Rect.MinMax(Math.Clamp(hole.xMin, area.xMin, area.xMax), Math.Clamp(hole.yMin, area.yMin, area.yMax),
            Math.Clamp(hole.xMax, area.xMin, area.xMax), Math.Clamp(hole.yMax, area.yMin, area.yMax));
        if (shades.Length == 4)
        {
            PlaceWorld(shades[0], Rect.MinMax(area.xMin, h.yMax, area.xMax, area.yMax));
            PlaceWorld(shades[1], Rect.MinMax(area.xMin, area.yMin, area.xMax, h.yMin));
            PlaceWorld(shades[2], Rect.MinMax(area.xMin, h.yMin, h.xMin, h.yMax));
            PlaceWorld(shades[3], Rect.MinMax(h.xMax, h.yMin, area.xMax, h.yMax));
        }
        if (frame != null) PlaceWorld(frame, Rect.MinMax(h.xMin - 4, h.yMin - 4, h.xMax + 4, h.yMax + 4));
        if (btHole != null) PlaceWorld(btHole.transform, h);

        // The fingertip goes a little right of the centre and below it, kept on screen; on the right of the
        // screen the hand comes from the left.
        var c = h.center;
        bool fromLeft = c.X > area.center.X + area.width * 0.2f;
        float tipX = c.X + (fromLeft ? -1 : 1) * Math.Min(18, h.width * 0.2f);
        float tipY = Math.Clamp(c.Y - Math.Min(10, h.height * 0.15f), Math.Min(h.yMax - 4, area.yMin + HandSize + 2), h.yMax - 4);
        pointed = new Vector2(tipX, tipY);
        if (hand != null)
        {
            hand.sprite = Resources.Load<Sprite>(fromLeft ? "Tutorial/HandLeft" : "Tutorial/Hand");
            float x0 = fromLeft ? tipX - HandSize : tipX;
            PlaceWorld(hand.transform, Rect.MinMax(x0, tipY - HandSize, x0 + HandSize, tipY));
            handAnim?.Play(fromLeft ? GameScene.HandFromLeftClip : GameScene.HandClip);
        }
        if (panel != null)
        {
            // Pointing at an order near the top, the text goes down to just above the ingredient buttons (over the
            // tray, which waits), so both rows of buttons stay in view; pointing lower down, it goes to the top, above
            // the first guest's order, so the burger and the order stay in view.
            var size = panel.sizeDelta;
            bool atBottom = c.Y > area.yMin + area.height * 0.6f;
            float cy = atBottom ? area.yMin + ButtonRowsHeight + 8 + size.Y / 2 : area.yMax - 8 - size.Y / 2;
            PlaceWorld(panel, new Rect(area.center.X - size.X / 2, cy - size.Y / 2, size.X, size.Y));
        }
    }

    /// <summary>The height of the ingredient buttons' panel at the bottom of the play (two rows).</summary>
    public const float ButtonRowsHeight = 280;

    /// <summary>Places a child of the overlay on a world rectangle.</summary>
    private void PlaceWorld(RectTransform rt, Rect world)
    {
        var parent = rt.parent ?? overlay!;
        var pr = parent.WorldRect;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(Math.Max(0, world.width), Math.Max(0, world.height));
        rt.anchoredPosition = new Vector2(world.xMin - pr.xMin, world.yMin - pr.yMin);
    }

    /// <summary>The pointed control was tapped: go on once the play shows the step done.</summary>
    private void OnTaken()
    {
        var step = Current;
        var gm = gameManager;
        if (step == null || gm == null) return;
        bool done = step.kind switch
        {
            StepKind.Bun or StepKind.Food or StepKind.TopBun => gm.makeFoods.Count >= PiecesAfter(step),
            StepKind.Drink => gm.isCoke,
            StepKind.Serve => box == null || box.requestFoods.Count == 0,
            _ => true,
        };
        if (done) Next();
        else ShowWhy(step.kind == StepKind.Serve ? S(GameStrings.LessonCokeMissing) : S(GameStrings.LessonTapTheHand));
    }

    private int PiecesAfter(Step step) => steps.IndexOf(step);

    /// <summary>A tap that missed the pointed control: it does nothing in the play, and the text says why.</summary>
    public void OnWrongTap(Vector2 point)
    {
        var step = Current;
        if (step == null) return;
        ShowWhy(WhyNot(step, ControlAt(point)));
    }

    /// <summary>Whether a key or a gamepad button may press this control now; a refused press says why.</summary>
    public bool AllowsPress(Button? b)
    {
        if (!IsRunning || b == null) return true;
        if (b == btPause || b == btSkip) return true;
        var step = Current!;
        if (b == (step.button ?? btHole)) return true;
        ShowWhy(WhyNot(step, ControlAt(b.transform.WorldRect.center)));
        return false;
    }

    private void ShowWhy(string text)
    {
        if (txWhy != null) txWhy.text = text;
    }

    /// <summary>The play's control under a point: a food number (8 the drink), 0 for a guest's order, -1 the trash, null for none.</summary>
    private int? ControlAt(Vector2 p)
    {
        var gm = gameManager!;
        foreach (var f in gm.uIGameFoodButtons)
            if (f.button != null && f.button.gameObject.activeInHierarchy && f.button.transform.WorldRect.Contains(p)) return f.id;
        foreach (var b in gm.uIOrderBoxes)
            if (b.gameObject.activeInHierarchy && b.transform.WorldRect.Contains(p)) return 0;
        if (btTrash != null && btTrash.transform.WorldRect.Contains(p)) return -1;
        return null;
    }

    private string WhyNot(Step step, int? tapped)
    {
        switch (step.kind)
        {
            case StepKind.Order:
                return S(GameStrings.LessonSeeOrder);
            case StepKind.Bun or StepKind.Food or StepKind.TopBun:
                if (tapped is >= 1 and <= 7) return string.Format(S(GameStrings.LessonWrongFood), FoodName(tapped.Value), FoodName(step.food));
                if (tapped == 8) return S(GameStrings.LessonCokeAfter);
                if (tapped == 0) return S(GameStrings.LessonFinishFirst);
                return S(GameStrings.LessonTapTheHand);
            case StepKind.Drink:
                if (tapped == 0) return S(GameStrings.LessonCokeMissing);
                if (tapped is >= 1 and <= 7) return S(GameStrings.LessonNowCoke);
                return S(GameStrings.LessonTapTheHand);
            case StepKind.Serve:
                if (tapped is >= 1 and <= 8) return S(GameStrings.LessonServeNow);
                return S(GameStrings.LessonTapTheHand);
            default:
                return S(GameStrings.LessonTapTheHand);
        }
    }

    /// <summary>The skip button: this lesson (or both lessons from stage 2) counts as seen, and the play goes on.</summary>
    public void OnClickSkip()
    {
        if (!IsRunning) return;
        var what = lesson == TutorialFlags.Basics ? TutorialFlags.Basics : TutorialFlags.Combo | TutorialFlags.Fever;
        tapWatch?.Dispose();
        tapWatch = null;
        Finish(what, praise: false);
    }

    /// <summary>Hands the play back: the lesson is stored as seen (and saved), the clock and the guests move again.</summary>
    private void Finish(TutorialFlags what, bool praise)
    {
        index = -1;
        steps.Clear();
        box = null;
        overlay?.gameObject.SetActive(false);
        pending &= ~what;
        var user = UserManager.Ins;
        user.userInfo.MarkSeen(what);
        BackendManager.Ins.SaveData();
        if (PopupBox.Ins.BlockingCount() == 0) Time.timeScale = 1;
        if (praise && what.HasFlag(TutorialFlags.Basics))
            PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
            {
                canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, NoTouchAlpha = 0, waitTime = 2, NotifiText = S(GameStrings.LessonDone), isAvoidDuplication = true,
            });
    }

    protected override void OnDestroy()
    {
        tapWatch?.Dispose();
        tapWatch = null;
        // A play left in the middle of a lesson does not leave the clock stopped for the next scene.
        if (IsRunning && PopupBox.Exists && PopupBox.Ins.BlockingCount() == 0) Time.timeScale = 1;
    }

    private static string S(int id) => JsonManager.Ins.GetString(id);

    /// <summary>A food's name in a sentence: the stat table's title for its number, the drink's own word for 8.</summary>
    public static string FoodName(int food)
    {
        if (food == 8) return S(GameStrings.Coke);
        var row = JsonManager.Ins.GetJson<StatData>().Find(s => s.StatType == food);
        return (row != null ? S(row.Title) : S(GameStrings.FoodName(food))).ToLowerInvariant();
    }
}
