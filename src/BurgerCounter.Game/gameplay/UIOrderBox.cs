/*
 * Runs one guest's visit, from seating to leaving. InitData draws the order into requestFoods and
 * stacks its pictures, then WaitRemain counts the patience down while taps go to OnClickMatch. A
 * matching serve, spent patience or ForceOff ends the visit, and each of them empties requestFoods
 * and switches the object off. InitData appends to that list without clearing it, so the previous
 * visit must have ended first.
 */
using System.Collections;

namespace BurgerCounter.Game.Gameplay;

/// <summary>
/// One guest slot: the guest's order (a stacked burger and maybe a drink), the patience countdown, and the
/// serve tap that compares the order with the player's burger.
/// </summary>
public sealed class UIOrderBox : Component
{
    public const float Patience = 20f;
    public const float PieceStep = 22f;

    public int guestIndex = 1;
    public GameManager? gameManager;
    public RectTransform? transBurgerGroup;
    public GameObject? objFood;
    public GameObject? objCoke;
    public Image? imgGuest;
    public Slider? sdRemainTime;
    [NonSerialized] public Dictionary<EBurgerFood, Sprite?> dicFoodSprites = new();
    /// <summary>
    /// The order from bottom to top: 1, the fillings, 1. GameTutorial reads an empty list as no
    /// guest waiting.
    /// </summary>
    public List<int> requestFoods = new();
    public bool isCoke;
    public int maxFoodNumber = 2;
    public int maxFoodCount = 3;
    public float fRemainTime;
    public bool isGuestFailItem;
    [NonSerialized] public Coroutine? guestAnimCour;
    [NonSerialized] private WaitForFixedUpdate waitFixedUpdate = new();
    [NonSerialized] private readonly WaitForSeconds wait01 = new(0.1f);

    /// <summary>
    /// The orders draw from the play's own generator, so adding, dropping or reordering a draw
    /// changes what the same seed gives afterwards.
    /// </summary>
    private IGameRandom Random => gameManager?.random ?? new SeededGameRandom(0);

    protected override void Start()
    {
        GetComponent<Button>()?.OnClickAsObservable().Subscribe(_ => OnClickMatch()).AddTo(this);
    }

    /// <summary>Seats a new guest and draws the order.</summary>
    public void InitData(int _maxFoodNumber, int _maxFoodCount, float cokePercent, Sprite? sptGuest, bool _isGuestFailItem)
    {
        isGuestFailItem = _isGuestFailItem;
        if (isGuestFailItem)
        {
            sdRemainTime?.gameObject.SetActive(false);
            // No countdown starts for this guest; the value only has to stay above 0, or
            // OnClickMatch would refuse the serve.
            fRemainTime = 100;
        }
        else
        {
            fRemainTime = Patience;
            if (sdRemainTime != null)
            {
                sdRemainTime.gameObject.SetActive(true);
                sdRemainTime.maxValue = Patience;
                sdRemainTime.value = Patience;
            }
        }
        if (imgGuest != null)
        {
            imgGuest.gameObject.SetActive(true);
            imgGuest.sprite = sptGuest;
        }
        // A fade still running would write the same alpha as the new one.
        if (guestAnimCour != null) StopCoroutine(guestAnimCour);
        guestAnimCour = StartCoroutine(GuestAnim());

        maxFoodNumber = _maxFoodNumber;
        maxFoodCount = _maxFoodCount;
        requestFoods.Add(1);
        // The upper bound is exclusive, hence the + 1: a maxFoodCount of 5 gives 3, 4 or 5
        // fillings. The bottom bun is already in the list, so the loop fills up to n + 1; n = 3
        // ends as five entries with the top bun.
        int n = maxFoodCount < 3 ? 3 : Random.Range(3, maxFoodCount + 1);
        while (requestFoods.Count < n + 1) requestFoods.Add(Random.Range(2, maxFoodNumber + 1));
        requestFoods.Add(1);
        isCoke = Random.Range(0f, 100f) < cokePercent;

        // The burger moves 25 left to make room when a drink is ordered.
        if (transBurgerGroup != null) transBurgerGroup.localPosition = new Vector3(isCoke ? -25 : 0, 30, 0);
        for (int i = 0; i < requestFoods.Count; i++)
        {
            int food = requestFoods[i];
            // Both buns are stored as 1, so the position decides the picture: index 0 is the
            // bottom bun, a later 1 the top.
            var sprite = GetFood(food == 1 ? (i == 0 ? EBurgerFood.Bread_Bottom : EBurgerFood.Bread_Top) : (EBurgerFood)food);
            if (objFood == null || transBurgerGroup == null)
            {
                Log.Error("objCreateFood == null ");
                continue;
            }
            var piece = GameObject.Instantiate(objFood, transBurgerGroup, false);
            piece.SetActive(true);
            var baseLocal = objFood.transform.localPosition;
            // Pieces rise from the template's own position by 22 each, so the third sits 44 above
            // it.
            piece.transform.localPosition = new Vector3(baseLocal.X, baseLocal.Y + PieceStep * i, baseLocal.Z);
            if (piece.TryGetComponent<Image>(out var img)) img.sprite = sprite;
            else Log.Error("imgCreateFood TryGetComponent");
            // Each piece carries its food's mark, so the order reads by shape as well as by colour.
            if (piece.transform.Find("Mark")?.gameObject.GetComponent<Image>() is { } mark) mark.sprite = Resources.Load<Sprite>(MarkArt.Path(food));
        }
        objCoke?.SetActive(isCoke);
        if (!isGuestFailItem) StartCoroutine(WaitRemain());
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

    private IEnumerator WaitRemain()
    {
        while (fRemainTime > 0)
        {
            yield return wait01;
            fRemainTime -= 0.1f;
            if (sdRemainTime != null) sdRemainTime.value = fRemainTime;
        }
        if (sdRemainTime != null)
        {
            sdRemainTime.value = 0;
            sdRemainTime.gameObject.SetActive(false);
        }
        ClearPictures();
        // Emptied before the manager hears of the leaving, so the slot no longer holds an order by
        // then.
        requestFoods.Clear();
        gameManager?.GuestLeave(guestIndex);
        if (imgGuest != null) gameManager?.GuestOffAnim(imgGuest);
        guestAnimCour = null;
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
        if (requestFoods.Count == 0 || gameManager == null) return;
        if (gameManager.isGameEnd || fRemainTime <= 0) return;
        // Only a missing drink refuses the serve here; a refusal leaves the order and the patience
        // as they are.
        if (isCoke && !gameManager.isCoke)
        {
            Log.Info("콜라가 없음!");
            return;
        }
        // Sequence and count both matter: 1, 3, 2, 4, 1 does not serve an order of 1, 2, 3, 4, 1.
        if (!requestFoods.SequenceEqual(gameManager.makeFoods))
        {
            Log.Info("일치하지 않음");
            return;
        }
        ClearPictures();
        // Cleared within the tap itself, since GameTutorial checks for an empty list to see that
        // its serve step is done.
        requestFoods.Clear();
        var guest = imgGuest;
        gameManager.OnMatchFood(guestIndex, isCoke, guest);
        if (guestAnimCour != null) StopCoroutine(guestAnimCour);
        guestAnimCour = null;
        gameObject.SetActive(false);
    }

    /// <summary>Empties the box at once when the play's clock ends.</summary>
    public void ForceOff()
    {
        // Hides the guest directly and reports nothing to the manager, unlike a serve or spent
        // patience, which hand the picture over to it.
        imgGuest?.gameObject.SetActive(false);
        ClearPictures();
        requestFoods.Clear();
        gameObject.SetActive(false);
    }
}
