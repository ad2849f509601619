namespace BurgerCounter.Game.Core;

/// <summary>Accessors at the ends of a list. Front, Back and the Pops expect a non-empty list.</summary>
public static class ListHelper
{
    public static bool IsEmpty<T>(List<T> list) => list.Count == 0;

    public static T Front<T>(List<T> list) => list.Count > 0 ? list[0] : throw Empty();

    public static T Back<T>(List<T> list) => list.Count > 0 ? list[^1] : throw Empty();

    public static T PopFront<T>(List<T> list)
    {
        if (list.Count == 0) throw Empty();
        var v = list[0];
        list.RemoveAt(0);
        return v;
    }

    public static T PopBack<T>(List<T> list)
    {
        if (list.Count == 0) throw Empty();
        var v = list[^1];
        list.RemoveAt(list.Count - 1);
        return v;
    }

    private static InvalidOperationException Empty() => new("The list is empty");
}
