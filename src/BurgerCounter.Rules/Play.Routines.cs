namespace BurgerCounter.Rules;

public sealed partial class Play
{
    /// <summary>Ready, go: then taps count, guests come and the clock runs.</summary>
    private IEnumerator<float> ReadyGo()
    {
        Observer.ReadyShown();
        yield return 1.3f;
        CheckGoals();
        Observer.GoShown();
        yield return 0.8f;
        Observer.Started();
        isGameEnd = false;
        StartGuestsAndClock(0, 2, 3.5f);
    }

    private void StartGuestsAndClock(float first, float second, float third)
    {
        StartRoutine(0, OnGuestMenu(1, first));
        StartRoutine(0, OnGuestMenu(2, second));
        StartRoutine(0, OnGuestMenu(3, third));
        StartRoutine(0, GameTimeCour());
    }

    /// <summary>The play clock: one tick a second; at zero (or once the play has ended) the slots are emptied.</summary>
    private IEnumerator<float> GameTimeCour()
    {
        while (currentTime > 0)
        {
            Observer.ClockShown(currentTime);
            yield return 1f;
            currentTime -= 1;
            if (isGameEnd) break;
        }
        Observer.ClockShown(currentTime);
        foreach (var slot in slots) ForceOffSlot(slot);
        OnGameEnd();
    }

    /// <summary>The next guest for a slot, after a random pause.</summary>
    private IEnumerator<float> OnGuestMenu(int guestIndex, float plusWaitTime)
    {
        float d = random.Range(1.5f, 3f);
        var box = Slot(guestIndex);
        if (box == null || box.requestFoods.Count > 0) yield break;
        if (plusWaitTime > 0) yield return plusWaitTime;
        yield return d;
        if (isGameEnd || lastGuest <= 0) yield break;
        // Another routine may have seated this slot while this one waited.
        if (box.requestFoods.Count > 0) yield break;
        Observer.SlotShown(guestIndex);
        int look = random.Range(1, RulesInfo.GuestLooks + 1);
        lastGuest--;
        float coke = cokePercent;
        int maxCount = Stage.MaxFoodCount;
        if (drinkForNextGuest)
        {
            coke = 100;
            drinkForNextGuest = false;
            // The lesson's guest: the three-piece burger its steps teach, whatever the stage's later orders hold.
            maxCount = Math.Min(maxCount, 3);
        }
        Seat(box, Stage.NeedFood, maxCount, coke, isGuestFailItem, look);
        CheckGoals();
    }

    /// <summary>Seats a guest in the slot and draws the order: 3 or more ingredients between two buns, maybe a drink.</summary>
    private void Seat(PlaySlot box, int maxFoodNumber, int maxFoodCount, float cokePercent, bool guestFail, int look)
    {
        box.isGuestFailItem = guestFail;
        box.fRemainTime = guestFail ? 100 : RulesInfo.Patience;
        box.maxFoodNumber = maxFoodNumber;
        box.maxFoodCount = maxFoodCount;
        box.look = look;
        var order = box.requestFoods;
        order.Add(1);
        int n = maxFoodCount < 3 ? 3 : random.Range(3, maxFoodCount + 1);
        while (order.Count < n + 1) order.Add(random.Range(2, maxFoodNumber + 1));
        order.Add(1);
        box.isCoke = random.Range(0f, 100f) < cokePercent;
        Note('G', box.guestIndex * 100 + order.Count + (box.isCoke ? 50 : 0));
        foreach (var f in order) digest.Add(f);
        Observer.GuestSeated(box.guestIndex, look);
        if (!guestFail) StartRoutine(box.guestIndex, WaitRemain(box));
    }

    /// <summary>The guest's patience, in tenths of a second; at zero the guest leaves.</summary>
    private IEnumerator<float> WaitRemain(PlaySlot box)
    {
        while (box.fRemainTime > 0)
        {
            yield return 0.1f;
            box.fRemainTime -= 0.1f;
        }
        box.requestFoods.Clear();
        Departs(box.guestIndex);
        routines.StopAll(box.guestIndex);
        Observer.GuestLeft(box.guestIndex);
    }

    /// <summary>A guest ran out of patience: one more departure, and the slot's next guest comes.</summary>
    private void Departs(int guestIndex)
    {
        Note('X', guestIndex);
        failGuest++;
        CheckGoals();
        StartRoutine(0, OnGuestMenu(guestIndex, 0));
        var s = Stage;
        if (s.EndsOnGuestCount && (successGuest + failGuest >= s.Value0 || failGuest > s.Value1)) OnGameEnd();
    }

    private void ForceOffSlot(PlaySlot box)
    {
        box.requestFoods.Clear();
        routines.StopAll(box.guestIndex);
        Observer.SlotCleared(box.guestIndex);
    }

    /// <summary>One step of the combo chain, inside a serve.</summary>
    private void ComboStep()
    {
        if (isFeverTime)
        {
            Observer.FeverServe();
            return;
        }
        comboCount++;
        int n = comboCount;
        Observer.Combo(n);
        fWaitCombo = comboWaitTimeMax;
        comboWaitCour ??= StartRoutine(0, ComboWait());
        if (n == RulesInfo.FeverCombo)
        {
            routines.Stop(comboWaitCour);
            comboWaitCour = null;
            StartRoutine(0, FeverTimeCour());
            Observer.FeverStarted();
        }
    }

    private IEnumerator<float> ComboWait()
    {
        Observer.ComboWindowOpened();
        while (fWaitCombo >= 0)
        {
            fWaitCombo -= 0.1f;
            yield return 0.1f;
        }
        Observer.ComboWindowClosed();
        comboWaitCour = null;
        if (!isFeverTime)
        {
            fWaitCombo = 0;
            comboCount = 0;
        }
    }

    private IEnumerator<float> FeverTimeCour()
    {
        if (isFeverTime) yield break;
        isFeverTime = true;
        float f = comboWaitTimeMax;
        feverLeft = f;
        Observer.FeverShown();
        while (f >= 0)
        {
            f -= 0.1f;
            feverLeft = f;
            yield return 0.1f;
        }
        fWaitCombo = 0;
        comboCount = 0;
        isFeverTime = false;
        Observer.FeverEnded();
    }
}
