namespace BurgerCounter.Rules;

/// <summary>Changes made by hand, outside the player's inputs (tests, tools, benchmarks): each marks the play <see cref="Altered"/>.</summary>
public sealed partial class Play
{
    public void MarkAltered() => Altered = true;

    /// <summary>Counts a departure from the slot, as if its guest had run out of patience (the order stays).</summary>
    public void GuestLeave(int guestIndex)
    {
        Altered = true;
        Departs(guestIndex);
    }

    /// <summary>Seats a guest and draws its order with these limits, without a look.</summary>
    public void SeatGuest(int guestIndex, int maxFoodNumber, int maxFoodCount, float cokePercent, bool guestFail)
    {
        Altered = true;
        if (Slot(guestIndex) is { } box) Seat(box, maxFoodNumber, maxFoodCount, cokePercent, guestFail, 0);
    }

    /// <summary>Puts this order in the slot, its patience stopped.</summary>
    public void SetOrder(int guestIndex, List<int> order)
    {
        Altered = true;
        if (Slot(guestIndex) is not { } box) return;
        routines.StopAll(guestIndex);
        box.requestFoods = order;
    }

    /// <summary>Empties the slot at once.</summary>
    public void ForceOff(int guestIndex)
    {
        Altered = true;
        if (Slot(guestIndex) is { } box) ForceOffSlot(box);
    }
}
