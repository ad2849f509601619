namespace BurgerCounter.Rules;

public sealed partial class Play
{
    /// <summary>Takes one recorded input (a replay's); false when the rules could not take it.</summary>
    public bool Apply(PlayInput input)
    {
        if (input.Tick != Tick) throw new InvalidOperationException($"An input of tick {input.Tick} at tick {Tick}.");
        switch (input.Kind)
        {
            case InputKind.Food: OnClickFood(input.Value); return input.Value is >= 1 and <= 8;
            case InputKind.Trash: OnClickDestoryBurger(); return true;
            case InputKind.Serve: return OnClickMatch(input.Value);
            case InputKind.Finish: OnClickGameEnd(); return true;
            case InputKind.ContinueAd: return OnItemReplay(true);
            case InputKind.ContinueDia: return OnItemReplay(false);
            case InputKind.Pause: OnClickPause(); return true;
            case InputKind.LessonDrink: return DrinkLesson();
            default:
                Refuse(input);
                return false;
        }
    }

    private void Record(InputKind kind, int value = 0)
    {
        inputs.Add(new PlayInput(Tick, kind, value));
        Note((char)kind, value);
    }

    private void Refuse(PlayInput input)
    {
        RefusedInputs++;
        Note('!', (char)input.Kind);
    }

    /// <summary>An ingredient, bun or drink button.</summary>
    public void OnClickFood(int num)
    {
        Record(InputKind.Food, num);
        if (num is < Foods.Bun or > Foods.Drink) { RefusedInputs++; return; }
        if (isGameEnd) return;
        if (num == Foods.Drink)
        {
            if (!isCoke)
            {
                isCoke = true;
                Observer.DrinkOnCounter(true);
            }
            return;
        }
        if (isMakeDone) return;
        if (!isBread && num > Foods.Bun)
        {
            Observer.BunFirst();
            return;
        }
        makeFoods.Add(num);
        bool top = isBread && num == Foods.Bun;
        if (top) isMakeDone = true;
        else if (num == Foods.Bun) isBread = true;
        Observer.PiecePlaced(num, top);
    }

    /// <summary>Empties the burger in progress (the drink stays).</summary>
    public void OnDestoryBurger()
    {
        makeFoods.Clear();
        isMakeDone = false;
        isBread = false;
        Observer.BurgerCleared();
    }

    /// <summary>The trash: the burger and the drink go.</summary>
    public void OnClickDestoryBurger()
    {
        Record(InputKind.Trash);
        if (isGameEnd) return;
        OnDestoryBurger();
        isCoke = false;
        Observer.DrinkOnCounter(false);
    }

    /// <summary>A tap on a guest's order: serves it when the burger (and the drink it asks for) match. False for a slot that does not exist.</summary>
    public bool OnClickMatch(int guestIndex)
    {
        Record(InputKind.Serve, guestIndex);
        var box = Slot(guestIndex);
        if (box == null)
        {
            RefusedInputs++;
            return false;
        }
        if (box.requestFoods.Count == 0) return true;
        if (isGameEnd || box.fRemainTime <= 0) return true;
        if (box.isCoke && !isCoke) return true;
        if (!box.requestFoods.SequenceEqual(makeFoods)) return true;
        box.requestFoods.Clear();
        OnMatchFood(guestIndex, box.isCoke);
        routines.StopAll(guestIndex);
        return true;
    }

    /// <summary>A slot served its guest: the burger's pieces (and the drink) at the player's levels, times the combo.</summary>
    private void OnMatchFood(int guestIndex, bool isCokeNeed)
    {
        int baseGold = 0;
        foreach (var f in makeFoods) baseGold += PieceValue(f);
        OnDestoryBurger();
        if (isCokeNeed)
        {
            baseGold += PieceValue(StatTypes.Coke);
            isCoke = false;
            Observer.DrinkOnCounter(false);
        }
        Observer.GuestServed(guestIndex);
        StartRoutine(0, OnGuestMenu(guestIndex, 0));
        ComboStep();
        int gold = (int)Math.Truncate(baseGold * (1 + 0.03 * comboCount));
        if (isGoldPlusItem) gold *= 2;
        getGold = AddGold(getGold, gold);
        successGuest++;
        Note('$', gold);
        CheckGoals();
        Observer.Sold();
        var s = Stage;
        if (s.EndsOnGuestCount && successGuest + failGuest >= s.Value0) OnGameEnd();
    }

    /// <summary>The finish button.</summary>
    public void OnClickGameEnd()
    {
        Record(InputKind.Finish);
        OnGameEnd();
    }

    /// <summary>The pause button: no tick passes until the play goes on.</summary>
    public void OnClickPause() => Record(InputKind.Pause);

    /// <summary>The continue bought on the fail popup: 15 more seconds, or one more guest. Only a lost play is
    /// continued, each kind once, and never a time attack; false (and nothing changes) otherwise.</summary>
    public bool OnItemReplay(bool isAds)
    {
        Record(isAds ? InputKind.ContinueAd : InputKind.ContinueDia);
        bool offered = isGameEnd && Outcome?.Won == false && !IsTimeAttack && !(isAds ? isAdsReplay : isDiaReplay);
        if (!offered)
        {
            RefusedInputs++;
            return false;
        }
        if (isAds) isAdsReplay = true;
        else isDiaReplay = true;
        switch (Type)
        {
            case PlayType.TimeCount:
            case PlayType.TimeGold:
                currentTime += 15;
                break;
            case PlayType.CountCount:
                failGuest--;
                lastGuest++;
                break;
            case PlayType.CountGold:
                lastGuest++;
                break;
        }
        isGameEnd = false;
        StartGuestsAndClock(0, 1.5f, 2.2f);
        return true;
    }

    /// <summary>The first-play lesson asks for a drink with its guest: once, before the first tick, in stage 1 only.</summary>
    public bool DrinkLesson()
    {
        Record(InputKind.LessonDrink);
        if (Tick != 0 || drinkForNextGuest || Stage.Stage != 1 || Stage.IsSpecial || inputs.Count(i => i.Kind == InputKind.LessonDrink) > 1)
        {
            RefusedInputs++;
            return false;
        }
        drinkForNextGuest = true;
        return true;
    }
}
