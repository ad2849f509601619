/*
 * Keeps the list of live rows in step with the visible cells. The scroll view first drops the rows
 * outside the range, then asks ExistIndex before it adds a row, so a cell gets at most one.
 */
namespace BurgerCounter.Game.UI;

public static class ScrollViewContentSizeFilterHelper
{
    public static bool ExistIndex(List<ScrollViewContentSizeFilter.ActiveElement> elements, Int2 index)
    {
        foreach (var e in elements)
            if (e.index.x == index.x && e.index.y == index.y) return true;
        return false;
    }

    /// <summary>Returns to the pool, from the last live row to the first, every row outside the visible cells.</summary>
    public static int RemoveAllOutRange(List<ScrollViewContentSizeFilter.ActiveElement> elements, Int2 startIndex, Int2 endIndex, SceneObjectPool elementPool)
    {
        int removed = 0;
        // Walking backwards lets RemoveAt shift only entries that were already checked.
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            // Both corners are inclusive; corners of (-1, -1) remove every row with a non-negative
            // index.
            if (e.index.x < startIndex.x || e.index.x > endIndex.x || e.index.y < startIndex.y || e.index.y > endIndex.y)
            {
                elementPool.Push(e.elementObject);
                elements.RemoveAt(i);
                removed++;
            }
        }
        return removed;
    }
}
