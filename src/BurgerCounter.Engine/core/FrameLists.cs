using BurgerCounter.Engine.UI;

namespace BurgerCounter.Engine;

/// <summary>
/// The components the frame loop visits, kept as they are enabled and disabled rather than found by walking
/// the scene trees every frame: canvases to draw and layout components to run.
/// </summary>
internal sealed class FrameLists
{
    public readonly List<Canvas> Canvases = new();
    public readonly List<Component> Layout = new();
    /// <summary>Scratch lists for the users' sorted copies, reused every frame.</summary>
    public readonly List<Canvas> Sorted = new();
    public (int depth, Component c)[] LayoutWork = new (int, Component)[64];

    public void Enabled(Component c)
    {
        if (c is Canvas canvas) Add(Canvases, canvas);
        else if (c is LayoutGroup or ContentSizeFitter) Add(Layout, c);
    }

    public void Disabled(Component c)
    {
        if (c is Canvas canvas) Remove(Canvases, canvas);
        else if (c is LayoutGroup or ContentSizeFitter) Remove(Layout, c);
    }

    private static void Add<T>(List<T> list, T c) where T : Component
    {
        if (c.listIndex >= 0) return;
        c.listIndex = list.Count;
        list.Add(c);
    }

    // Order does not matter: the users sort what they take from the lists.
    private static void Remove<T>(List<T> list, T c) where T : Component
    {
        int i = c.listIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], c)) return;
        var last = list[^1];
        list[i] = last;
        last.listIndex = i;
        list.RemoveAt(list.Count - 1);
        c.listIndex = -1;
    }
}
