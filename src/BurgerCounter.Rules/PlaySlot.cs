namespace BurgerCounter.Rules;

/// <summary>One guest slot: the order (empty when free), whether it asks for a drink, and the guest's patience.</summary>
public sealed class PlaySlot
{
    public PlaySlot(int guestIndex) => this.guestIndex = guestIndex;

    public readonly int guestIndex;
    public List<int> requestFoods = new();
    public bool isCoke;
    public int maxFoodNumber = 2;
    public int maxFoodCount = 3;
    public float fRemainTime;
    public bool isGuestFailItem;
    /// <summary>The look of the guest seated (0 when none was drawn).</summary>
    public int look;
}
