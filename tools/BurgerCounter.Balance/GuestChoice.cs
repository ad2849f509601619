namespace BurgerCounter.Balance;

/// <summary>Which waiting guest a player builds for next.</summary>
public enum GuestChoice
{
    /// <summary>The guest with the least patience left whom the player can still serve in time; a hopeless guest is left to go.</summary>
    Urgent,

    /// <summary>The guest with the least patience left, hopeless or not.</summary>
    Oldest,

    /// <summary>The seats from left to right.</summary>
    Seat,

    /// <summary>The shortest order first.</summary>
    Shortest,
}
