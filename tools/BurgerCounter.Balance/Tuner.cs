namespace BurgerCounter.Balance;

/// <summary>Sets the map stages' goals to the target curve.</summary>
public static class Tuner
{
    public static int Tune(RunOptions o, string stageTable) => throw new NotImplementedException();
}
