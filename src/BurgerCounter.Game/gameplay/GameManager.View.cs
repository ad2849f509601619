using System.Collections;
using BurgerCounter.Rules;

namespace BurgerCounter.Game.Gameplay;

/// <summary>What the play's rules do, shown on the counter: the signs, the clock, the guests, the burger, combo and fever.</summary>
public sealed partial class GameManager : IPlayObserver
{
    public static string ClockText(float seconds) => JsonManager.Ins.Format(GameStrings.ClockSeconds, Math.Round(seconds, MidpointRounding.AwayFromZero));

    private UIOrderBox? Box(int slot) => uIOrderBoxes.Find(b => b.guestIndex == slot);

    void IPlayObserver.ReadyShown()
    {
        if (imgReadyStart != null)
        {
            imgReadyStart.gameObject.SetActive(true);
            imgReadyStart.sprite = sptReady;
        }
        animReadyStart?.Play(GameScene.ReadyStartClip);
        AudioManager.Ins.PlaySFX(EAudioSFX.Ready);
    }

    void IPlayObserver.GoShown()
    {
        if (imgReadyStart != null) imgReadyStart.sprite = sptStart;
        animReadyStart?.Play(GameScene.ReadyStartClip);
        AudioManager.Ins.PlaySFX(EAudioSFX.Go);
    }

    void IPlayObserver.Started() => imgReadyStart?.gameObject.SetActive(false);

    // Once the play has ended the clock stays at the time it ended with, the time its result shows (the rules'
    // clock still finishes the second that was running).
    void IPlayObserver.ClockShown(float seconds)
    {
        if (isGameEnd) return;
        SetText(txTime, ClockText(seconds));
        ShowTimeLeft(seconds);
    }

    /// <summary>The last seconds of a timed play: a tick each second (a hurry call as they begin), the clock red and
    /// pulsing (still under reduced motion, as every clip is).</summary>
    public const int LowTimeSeconds = 10;

    /// <summary>The clock's bar: the share of the play's time still left, and the low-time cue.</summary>
    public Slider? sdTimeLeft;
    public Animator? animTime;
    public const string LowTimeClip = "LowTime";
    [NonSerialized] public bool lowTimeShown;

    private void ShowTimeLeft(float seconds)
    {
        if (sdTimeLeft != null)
        {
            // A continue adds seconds: the bar's full length is the most the clock has shown.
            if (seconds > sdTimeLeft.maxValue) sdTimeLeft.maxValue = seconds;
            sdTimeLeft.value = seconds;
        }
        bool shown = txTime != null && txTime.transform.parent?.gameObject.activeInHierarchy == true;
        bool low = shown && !isPlayOver && seconds > 0 && seconds <= LowTimeSeconds;
        if (txTime != null) txTime.color = low ? Palette.Red : Palette.Brown;
        if (!low)
        {
            lowTimeShown = false;
            return;
        }
        AudioManager.Ins.PlaySFX(lowTimeShown ? EAudioSFX.TimeSecond : EAudioSFX.HurryUp);
        lowTimeShown = true;
        animTime?.Play(LowTimeClip);
    }

    void IPlayObserver.CountersChanged() => ShowCounters();

    /// <summary>The counters of the game type; the finish button once a threshold goal is reached (it stays).</summary>
    private void ShowCounters()
    {
        var s = stageDataJson;
        if (s == null) return;
        switch (GameType)
        {
            case EGameType.TimeCount:
                SetText(txSuccessCount, string.Format("{0}/{1}", successGuest, s.GameTypeValue1));
                SetText(txGold, string.Format("{0}", getGold));
                break;
            case EGameType.TimeGold:
                SetText(txGold, string.Format("{0}/{1}", getGold, s.GameTypeValue1));
                break;
            case EGameType.CountCount:
                SetText(txNeedCount, string.Format("{0}/{1}", lastGuest, s.GameTypeValue0));
                SetText(txFailCount, string.Format("{0}/{1}", failGuest, s.GameTypeValue1));
                SetText(txGold, string.Format("{0}", getGold));
                break;
            case EGameType.CountGold:
                SetText(txNeedCount, string.Format("{0}/{1}", lastGuest, s.GameTypeValue0));
                SetText(txGold, string.Format("{0}/{1}", getGold, s.GameTypeValue1));
                break;
            default:
                SetText(txGold, string.Format("{0}", getGold));
                break;
        }
        if (Model?.finishShown == true) btEnd?.gameObject.SetActive(true);
    }

    void IPlayObserver.SlotShown(int slot) => Box(slot)?.gameObject.SetActive(true);

    void IPlayObserver.GuestSeated(int slot, int look)
    {
        var box = Box(slot);
        if (box == null) return;
        var sprite = look > 0 ? uiGuestSprites.Find(g => g.guestNumber == look)?.sptGuest : box.TakeHandSprite();
        box.ShowSeated(sprite);
    }

    void IPlayObserver.GuestLeft(int slot)
    {
        var box = Box(slot);
        if (box == null) return;
        box.ShowLeft();
        if (box.imgGuest != null) GuestOffAnim(box.imgGuest);
        box.gameObject.SetActive(false);
    }

    void IPlayObserver.GuestServed(int slot)
    {
        var box = Box(slot);
        if (box == null) return;
        box.ShowServed();
        if (box.imgGuest != null) StartCoroutine(GuestAnim(box.imgGuest));
    }

    void IPlayObserver.SlotCleared(int slot) => Box(slot)?.ShowCleared();

    void IPlayObserver.PiecePlaced(int food, bool top)
    {
        var data = uiFoodDatas.Find(f => f.foodNumber == food);
        if (burgerGroup == null || objFoodTemplate == null || data == null) return;
        float target = 0;
        // The piece goes on the one placed before it (the list holds the new piece already).
        if (burgerGroup.childCount > 1 && makeFoods.Count > 1)
        {
            var last = uiFoodDatas.Find(f => f.foodNumber == makeFoods[^2]);
            target = (last?.movePosY ?? 0) + burgerGroup.GetChild(burgerGroup.childCount - 1).localPosition.Y;
        }
        var piece = GameObject.Instantiate(objFoodTemplate, burgerGroup, false);
        if (!piece.IsAlive()) return;
        piece.SetActive(true);
        StartCoroutine(FoodAnimCour(piece, target));
        if (piece.TryGetComponent<Image>(out var img)) img.sprite = top ? data.sptBread : data.sptFood;
    }

    void IPlayObserver.BunFirst()
    {
        PopupBox.Ins.Show(PopupBoxType.PopupBoxNotifiObjects, new PopupBoxNotifiObjectsParam
        {
            canvasType = PopupCanvasType.Popup_Top, isNoTouch = false, NoTouchAlpha = 0, waitTime = 1,
            NotifiText = JsonManager.Ins.GetString(GameStrings.StartWithBottomBun), isAvoidDuplication = true,
        });
    }

    void IPlayObserver.BurgerCleared()
    {
        if (burgerGroup == null) return;
        for (int i = burgerGroup.childCount - 1; i >= 1; i--)
        {
            var child = burgerGroup.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    void IPlayObserver.DrinkOnCounter(bool on) => objCoke?.SetActive(on);

    void IPlayObserver.Combo(int n)
    {
        if (imgCombo != null)
        {
            imgCombo.gameObject.SetActive(true);
            imgCombo.sprite = Resources.Load<Sprite>("Combo/Combo" + n);
        }
        animCombo?.Play(GameScene.ComboClip);
        AudioManager.Ins.PlaySFX("Combo" + n);
        sdCombo?.gameObject.SetActive(true);
        SetText(txCombo, string.Format("{0}/{1}", n, RulesInfo.FeverCombo));
        Log.Info("콤보 : " + n);
    }

    void IPlayObserver.ComboWindowOpened()
    {
        if (sdCombo == null) return;
        sdCombo.gameObject.SetActive(true);
        sdCombo.maxValue = comboWaitTimeMax;
    }

    void IPlayObserver.ComboWindowClosed()
    {
        imgCombo?.gameObject.SetActive(false);
        sdCombo?.gameObject.SetActive(false);
    }

    void IPlayObserver.FeverShown()
    {
        sdCombo?.gameObject.SetActive(true);
        imgCombo?.gameObject.SetActive(false);
        imgFeverBG?.SetActive(true);
        if (sdCombo != null) sdCombo.maxValue = comboWaitTimeMax;
    }

    void IPlayObserver.FeverStarted()
    {
        AudioManager.Ins.PlaySFX(EAudioSFX.Fever);
        AudioManager.Ins.PlaySFX("Combo6");
        SetText(txCombo, JsonManager.Ins.GetString(GameStrings.FeverMark));
    }

    void IPlayObserver.FeverServe() => AudioManager.Ins.PlaySFX("Combo6");

    void IPlayObserver.FeverEnded()
    {
        sdCombo?.gameObject.SetActive(false);
        imgFeverBG?.SetActive(false);
    }

    void IPlayObserver.Sold()
    {
        if (!IsWatching) UserManager.Ins.SetCollectionValue(ECollectionType.BurgerSell, 1);
    }

    void IPlayObserver.Ended(PlayOutcome outcome) => PlayEnded(outcome);

    /// <summary>Drops a piece onto the burger: from 15 units above, half a unit a frame.</summary>
    private IEnumerator FoodAnimCour(GameObject piece, float posY)
    {
        float offset = 15;
        var baseLocal = piece.transform.localPosition;
        while (offset > 0)
        {
            if (!piece.IsAlive()) yield break;
            piece.transform.localPosition = new Vector3(baseLocal.X, posY + offset, baseLocal.Z);
            offset -= 0.5f;
            yield return waitEndOfFrame;
        }
        if (piece.IsAlive()) piece.transform.localPosition = new Vector3(baseLocal.X, posY, baseLocal.Z);
    }

    /// <summary>A guest's fade-out (served or gone), on the controller so it outlives the box.</summary>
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
}
