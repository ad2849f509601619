namespace BurgerCounter.Client;

/// <summary>The history rule every guest-id store shares: newest first, each id once, a bounded number kept.</summary>
public static class GuestIdHistory
{
    public const int Kept = 20;

    /// <summary>The history after <paramref name="retired"/> left use while <paramref name="current"/> (if any) took its place.</summary>
    public static List<string> With(IEnumerable<string> history, string? retired, string? current)
    {
        var list = history.Where(id => id != current && id != retired).ToList();
        if (!string.IsNullOrEmpty(retired) && retired != current) list.Insert(0, retired);
        return list.Take(Kept).ToList();
    }
}
