using System.Collections;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// One guest slot on screen: the guest, the order (a stacked burger and maybe a drink) and the patience bar of
/// the rules' slot of the same number; a tap serves it.
/// </summary>
public sealed class UIOrderBox : Component
{
    public const float Patience = RulesInfo.Patience;
    public const float PieceStep = 22f;

    public int guestIndex = 1;
    public GameManager? gameManager;
    public RectTransform? transBurgerGroup;
    public GameObject? objFood;
    public GameObject? objCoke;
    public Image? imgGuest;
    public Slider? sdRemainTime;
    [NonSerialized] public Dictionary<EBurgerFood, Sprite?> dicFoodSprites = new();
    [NonSerialized] public Coroutine? guestAnimCour;
    [NonSerialized] private WaitForFixedUpdate waitFixedUpdate = new();
    [NonSerialized] private readonly List<int> none = new();
    [NonSerialized] private Sprite? handSprite;

    private Play? Model => gameManager?.Model;
    private PlaySlot? Slot => Model?.Slot(guestIndex);

    // The slot's state, as the rules hold it; setting it by hand marks the play altered.
    /// <summary>The order, bottom to top; empty when the slot is free. Setting it puts that order in the slot with its patience stopped.</summary>
    public List<int> requestFoods
    {
        get => Slot?.requestFoods ?? none;
        set => Model?.SetOrder(guestIndex, value);
    }
    public bool isCoke { get => Slot?.isCoke ?? false; set => Alter(s => s.isCoke = value); }
    public float fRemainTime { get => Slot?.fRemainTime ?? 0; set => Alter(s => s.fRemainTime = value); }
    public bool isGuestFailItem => Slot?.isGuestFailItem ?? false;
    public int maxFoodNumber => Slot?.maxFoodNumber ?? 2;
    public int maxFoodCount => Slot?.maxFoodCount ?? 3;

    private void Alter(Action<PlaySlot> change)
    {
        if (Slot is not { } s) return;
        change(s);
        Model!.MarkAltered();
    }

    protected override void Start()
    {
        GetComponent<Button>()?.OnClickAsObservable().Subscribe(_ => OnClickMatch()).AddTo(this);
    }

    /// <summary>Seats a guest with this picture and draws the order (by hand: the rules seat their own guests).</summary>
    public void InitData(int _maxFoodNumber, int _maxFoodCount, float cokePercent, Sprite? sptGuest, bool _isGuestFailItem)
    {
        handSprite = sptGuest;
        Model?.SeatGuest(guestIndex, _maxFoodNumber, _maxFoodCount, cokePercent, _isGuestFailItem);
        handSprite = null;
    }

    /// <summary>The picture handed to <see cref="InitData"/>, for a guest the rules seated without a look.</summary>
    public Sprite? TakeHandSprite() => handSprite;

    /// <summary>Shows the guest just seated and the order drawn.</summary>
    public void ShowSeated(Sprite? sptGuest)
    {
        if (isGuestFailItem) sdRemainTime?.gameObject.SetActive(false);
        else if (sdRemainTime != null)
        {
            sdRemainTime.gameObject.SetActive(true);
            sdRemainTime.maxValue = Patience;
            sdRemainTime.value = Patience;
        }
        if (imgGuest != null)
        {
            imgGuest.gameObject.SetActive(true);
            imgGuest.sprite = sptGuest;
            calmGuest = sptGuest;
            shownMood = GuestArt.Mood.Calm;
        }
        if (guestAnimCour != null) StopCoroutine(guestAnimCour);
        guestAnimCour = StartCoroutine(GuestAnim());

        var order = requestFoods;
        if (transBurgerGroup != null) transBurgerGroup.localPosition = new Vector3(isCoke ? -25 : 0, 30, 0);
        for (int i = 0; i < order.Count; i++)
        {
            int food = order[i];
            var sprite = GetFood(food == 1 ? (i == 0 ? EBurgerFood.Bread_Bottom : EBurgerFood.Bread_Top) : (EBurgerFood)food);
            if (objFood == null || transBurgerGroup == null)
            {
                Log.Error("objCreateFood == null ");
                continue;
            }
            var piece = GameObject.Instantiate(objFood, transBurgerGroup, false);
            piece.SetActive(true);
            var baseLocal = objFood.transform.localPosition;
            piece.transform.localPosition = new Vector3(baseLocal.X, baseLocal.Y + PieceStep * i, baseLocal.Z);
            if (piece.TryGetComponent<Image>(out var img)) img.sprite = sprite;
            else Log.Error("imgCreateFood TryGetComponent");
            // Each piece carries its food's mark, so the order reads by shape as well as by colour.
            if (piece.transform.Find("Mark")?.gameObject.GetComponent<Image>() is { } mark) mark.sprite = Resources.Load<Sprite>(MarkArt.Path(food));
        }
        objCoke?.SetActive(isCoke);
    }

    /// <summary>The patience bar and the guest's face follow the guest's patience.</summary>
    public void ShowPatience()
    {
        if (sdRemainTime != null && sdRemainTime.gameObject.activeSelf && gameObject.activeSelf && requestFoods.Count > 0)
        {
            sdRemainTime.value = fRemainTime;
            ShowMood(GuestArt.MoodAt(fRemainTime / Patience));
        }
    }

    [NonSerialized] private Sprite? calmGuest;
    [NonSerialized] private GuestArt.Mood shownMood;

    /// <summary>Changes the face only when the mood changes (the pictures are drawn once and cached).</summary>
    private void ShowMood(GuestArt.Mood mood)
    {
        if (mood == shownMood || imgGuest == null || calmGuest == null) return;
        shownMood = mood;
        imgGuest.sprite = Resources.Load<Sprite>(GuestArt.PathOf(calmGuest.name, mood)) ?? calmGuest;
    }

    public Sprite? GetFood(EBurgerFood eBurgerFood)
    {
        // A null entry does not count as a hit, so a picture that failed to load is tried again.
        if (dicFoodSprites.TryGetValue(eBurgerFood, out var cached) && cached != null) return cached;
        var path = eBurgerFood switch
        {
            EBurgerFood.Bread_Top => "Burger/1_2",
            EBurgerFood.Bread_Bottom => "Burger/1_1",
            _ => "Burger/" + (int)eBurgerFood,
        };
        var sprite = Resources.Load<Sprite>(path);
        dicFoodSprites[eBurgerFood] = sprite;
        return sprite;
    }

    private IEnumerator GuestAnim()
    {
        if (imgGuest == null) yield break;
        imgGuest.color = new Color(1, 1, 1, 0);
        float a = 0;
        while (true)
        {
            imgGuest.color = imgGuest.color.WithAlpha(a);
            yield return waitFixedUpdate;
            yield return waitFixedUpdate;
            a += 0.1f;
            // The loop leaves without applying the last value, so the line after it sets full
            // alpha.
            if (a > 1) break;
        }
        imgGuest.color = imgGuest.color.WithAlpha(1);
    }

    /// <summary>Ends the fade-in at once: the guest is fully shown.</summary>
    public void ShowGuestNow()
    {
        // Stopped first, because the fade's next step would overwrite the full alpha.
        if (guestAnimCour != null) StopCoroutine(guestAnimCour);
        guestAnimCour = null;
        if (imgGuest != null) imgGuest.color = imgGuest.color.WithAlpha(1);
    }

    /// <summary>The guest ran out of patience: the bar and the order go (the controller fades the guest and hides the box).</summary>
    public void ShowLeft()
    {
        if (sdRemainTime != null)
        {
            sdRemainTime.value = 0;
            sdRemainTime.gameObject.SetActive(false);
        }
        ClearPictures();
        guestAnimCour = null;
    }

    /// <summary>The guest was served: the order goes and the box hides.</summary>
    public void ShowServed()
    {
        ClearPictures();
        if (guestAnimCour != null) StopCoroutine(guestAnimCour);
        guestAnimCour = null;
        gameObject.SetActive(false);
    }

    /// <summary>The slot was emptied at once: guest, order and box go.</summary>
    public void ShowCleared()
    {
        imgGuest?.gameObject.SetActive(false);
        ClearPictures();
        gameObject.SetActive(false);
    }

    private void ClearPictures()
    {
        if (transBurgerGroup == null) return;
        // Child 0 is kept. Going backwards keeps the remaining indices valid whenever a child is
        // removed.
        for (int i = transBurgerGroup.childCount - 1; i >= 1; i--) Destroy(transBurgerGroup.GetChild(i).gameObject);
    }

    /// <summary>Serves the guest when the player's burger (and drink) match the order.</summary>
    public void OnClickMatch()
    {
        var gm = gameManager;
        if (gm == null) return;
        if (requestFoods.Count > 0 && !gm.isGameEnd && fRemainTime > 0)
        {
            if (isCoke && !gm.isCoke) Log.Info("콜라가 없음!");
            else if (!requestFoods.SequenceEqual(gm.makeFoods)) Log.Info("일치하지 않음");
        }
        gm.OnClickMatch(guestIndex);
    }

    /// <summary>Empties the box at once.</summary>
    public void ForceOff()
    {
        if (Model != null) Model.ForceOff(guestIndex);
        else ShowCleared();
    }
}
