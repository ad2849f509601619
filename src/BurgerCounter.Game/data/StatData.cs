/*
 * Holds one stat row; fields missing from the table row stay 0.
 */
namespace BurgerCounter.Game.Data;

[Serializable]
public sealed class StatData
{
    public int StatType;
    public int Title;
    public int Desc;
    public int Default;
    public double PlusValue;
    public int MaxLevel;
    public int DefaultGD;
    public int PlusGD;
}
